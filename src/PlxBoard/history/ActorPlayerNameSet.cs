namespace PlxBoard;

/// <summary>Sets the selected player's name; the name belongs to the object, so no step is involved.</summary>
public sealed class ActorPlayerNameSet : Actor
{
    public int m_nID;
    public string? m_strName;
    public string? m_strName_b;

    public void init(string? _strName)
    {
        m_nActorType = (int)ActorType.PlayerName;
        m_strName = _strName;
        m_nID = Scene.ms_nCurID;
        m_strName_b = Scene.TimeTableCtrInfoGet(m_nID)?.strName;
    }

    public override void Do() => Set(m_strName);

    public override void Redo() => Set(m_strName);

    public override void Undo() => Set(m_strName_b);

    private void Set(string? _strName)
    {
        Scene.TimeTableCtrInfoSetName(m_nID, _strName);
        Scene.scene_update();
    }
}

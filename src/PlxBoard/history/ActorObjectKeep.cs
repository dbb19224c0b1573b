namespace PlxBoard;

/// <summary>
/// What an object record holds beyond its entries. An action that may take an object's last entry keeps it,
/// so that putting the entry back re-creates the object as it was, its shirt number out of the pool again.
/// </summary>
public sealed class ActorObjectKeep
{
    public int m_nID;
    public int m_nType;
    public int m_nBacknumber;
    public string? m_strName;
    public int m_nModel;

    // the shirt number was in the pool already (another player wears it too): the removal did not put it there,
    // so the restore does not take it out
    private bool m_bNumberFree;

    private static int Team(int _nType) => _nType == (int)Scene.SceneType.PlayerAway ? 1 : 0;

    public static ActorObjectKeep? Of(int _nID) => Scene.TimeTableCtrInfoGet(_nID) is { } info
        ? new ActorObjectKeep
        {
            m_nID = _nID,
            m_nType = info.nType,
            m_nBacknumber = info.nBacknumber,
            m_strName = info.strName,
            m_nModel = info.nModel,
            m_bNumberFree = Scene.BackNumIs(Team(info.nType), info.nBacknumber) != -1,
        }
        : null;

    /// <summary>Puts the entry back into the current step; the object comes back first when it went away with it.</summary>
    public void EntryPut(ActorEntry _entry)
    {
        var gone = Scene.TimeTableCtrInfoGet(m_nID) is null;
        // an existing object (a primitive too) only gets the entry; a missing one is re-created with it
        Scene.TimeTableCtrAdd(m_nID, _entry.m_v3Pos, gone ? m_nType : (int)Scene.SceneType.None);
        if (Scene.TimeTableCtrGet(m_nID, Scene.ms_nCurTimeStep) is { } e)
            _entry.ApplyTo(e);
        if (gone)
            InfoRestore(true);
        Scene.TimeTableCtrInfoReset(m_nID);
    }

    /// <summary>Shirt number, name and model back on the object; <paramref name="_bTakeNumber"/> takes the number out of the pool.</summary>
    public void InfoRestore(bool _bTakeNumber)
    {
        if (Scene.TimeTableCtrInfoGet(m_nID) is not { } info)
            return;
        info.nModel = m_nModel;
        if (m_nType is not ((int)Scene.SceneType.PlayerHome or (int)Scene.SceneType.PlayerAway))
            return;
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, m_nBacknumber);
        Scene.TimeTableCtrInfoSetName(m_nID, m_strName);
        if (_bTakeNumber && !m_bNumberFree)
            Scene.BackNumTake(Team(m_nType), m_nBacknumber);
    }
}

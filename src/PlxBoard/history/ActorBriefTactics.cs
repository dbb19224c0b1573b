namespace PlxBoard;

/// <summary>
/// The brief-tactics rings. The information flags it overwrites are kept by step and object, so that undo
/// puts back the rings the coach had set.
/// </summary>
public sealed class ActorBriefTactics : Actor
{
    private readonly List<(int Step, int ID, bool ShowInfo)> m_flags_b = [];

    public void init() => m_nActorType = (int)ActorType.BriefTactics;

    public override void Do()
    {
        m_flags_b.Clear();
        var table = Scene.ms_stlVstlVtimeTable;
        for (var s = 0; s < table.Count; s++)
            foreach (var e in table[s])
                m_flags_b.Add((s, e.nID, e.bShowInfo));
        Scene.SceneBriefTacticsApply();
        Scene.scene_update();
    }

    public override void Undo()
    {
        foreach (var (step, id, showInfo) in m_flags_b)
            if (Scene.TimeTableCtrGet(id, step) is { } e)
                e.bShowInfo = showInfo;
        Scene.scene_update();
    }

    public override void Redo()
    {
        Scene.SceneBriefTacticsApply();
        Scene.scene_update();
    }
}

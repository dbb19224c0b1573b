namespace PlxBoard;

/// <summary>
/// The brief-tactics rings. The information flags it changes are kept by step and object, so that undo puts
/// back the rings the coach had set.
/// </summary>
public sealed class ActorBriefTactics : Actor
{
    // every flag before the apply, shared by all applies: only the changed ones stay with each
    private static readonly List<bool> s_stlVBefore = [];
    private static readonly List<(int Step, int ID, bool ShowInfo)> s_stlVChanged = [];

    private (int Step, int ID, bool ShowInfo)[] m_flags_b = [];

    public void init() => m_nActorType = (int)ActorType.BriefTactics;

    public override void Do()
    {
        var table = Scene.ms_stlVstlVtimeTable;
        s_stlVBefore.Clear();
        foreach (var step in table)
            foreach (var e in step)
                s_stlVBefore.Add(e.bShowInfo);
        Scene.SceneBriefTacticsApply();
        var i = 0;
        for (var s = 0; s < table.Count; s++)
            foreach (var e in table[s])
                if (e.bShowInfo != s_stlVBefore[i++])
                    s_stlVChanged.Add((s, e.nID, !e.bShowInfo));
        m_flags_b = [.. s_stlVChanged];
        s_stlVChanged.Clear();
        s_stlVBefore.Clear();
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

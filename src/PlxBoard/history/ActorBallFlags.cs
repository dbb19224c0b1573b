namespace PlxBoard;

/// <summary>
/// Who holds the ball where: the holder flag of every entry, by step and object id. Ball edits change flags
/// in steps they do not report, so their undo puts all of them back.
/// </summary>
public sealed class ActorBallFlags
{
    private readonly List<(int Step, int ID, int Ball)> m_stlVFlags = [];

    public void Capture()
    {
        m_stlVFlags.Clear();
        var table = Scene.ms_stlVstlVtimeTable;
        for (var s = 0; s < table.Count; s++)
            foreach (var e in table[s])
                m_stlVFlags.Add((s, e.nID, e.nBall));
    }

    public void Restore()
    {
        foreach (var (step, id, ball) in m_stlVFlags)
            if (Scene.TimeTableCtrGet(id, step) is { } e)
                e.nBall = ball;
        Scene.scene_update();
    }
}

using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Who holds the ball where: the holder flag of every entry, by step and object id, and where the ball's own
/// entries lie. Ball edits change flags in steps they do not report, and the rebuild moves the ball's entries
/// to the holders, so their undo puts all of them back.
/// </summary>
public sealed class ActorBallFlags
{
    private readonly List<(int Step, int ID, int Ball, Vector3 Pos)> m_stlVFlags = [];

    public void Capture()
    {
        m_stlVFlags.Clear();
        var table = Scene.ms_stlVstlVtimeTable;
        for (var s = 0; s < table.Count; s++)
            foreach (var e in table[s])
                m_stlVFlags.Add((s, e.nID, e.nBall, e.v3Pos));
    }

    public void Restore()
    {
        foreach (var (step, id, ball, pos) in m_stlVFlags)
        {
            if (Scene.TimeTableCtrGet(id, step) is not { } e)
                continue;
            e.nBall = ball;
            if (id == Scene.BallID)
                e.v3Pos = pos;
        }
        Scene.scene_update();
    }
}

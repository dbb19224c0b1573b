using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Who held the ball where before a ball edit, in the steps the edit changed. Ball edits change flags in steps
/// they do not report, the rebuild moves the ball's entries to the holders, and removing the ball's entry frees
/// its step's holders, so the undo puts back every holder flag and the ball's own entry of each changed step.
/// <see cref="Capture"/> takes the board before the edit into a buffer all edits share; <see cref="Keep"/>,
/// after the edit, keeps the steps it changed.
/// </summary>
public sealed class ActorBallFlags
{
    private readonly record struct Flag(int Step, int ID, int Ball, Vector3 Pos);

    // the board before the edit: each step's list and where its entries start in s_stlVEntry
    private static readonly List<(List<CtrPoint> Step, int Start, int Count)> s_stlVStep = [];
    private static readonly List<(CtrPoint Entry, int Ball, Vector3 Pos)> s_stlVEntry = [];
    private static readonly HashSet<List<CtrPoint>> s_setStep = new(ReferenceEqualityComparer.Instance);
    private static readonly List<int> s_stlVChanged = [];
    private static readonly List<Flag> s_stlVFlag = [];

    // the changed steps, and their holders and ball entries as they were
    private int[] m_anStep = [];
    private Flag[] m_aFlag = [];

    public void Capture()
    {
        s_stlVStep.Clear();
        s_stlVEntry.Clear();
        foreach (var step in Scene.ms_stlVstlVtimeTable)
        {
            s_stlVStep.Add((step, s_stlVEntry.Count, step.Count));
            foreach (var e in step)
                s_stlVEntry.Add((e, e.nBall, e.v3Pos));
        }
    }

    public void Keep()
    {
        s_setStep.Clear();
        foreach (var step in Scene.ms_stlVstlVtimeTable)
            s_setStep.Add(step);
        for (var s = 0; s < s_stlVStep.Count; s++)
            if (Changed(s))
            {
                s_stlVChanged.Add(s);
                FlagsAdd(s);
            }
        m_anStep = [.. s_stlVChanged];
        m_aFlag = [.. s_stlVFlag];
        // the buffers keep their room, not the board
        s_stlVStep.Clear();
        s_stlVEntry.Clear();
        s_setStep.Clear();
        s_stlVChanged.Clear();
        s_stlVFlag.Clear();
    }

    /// <summary>Whether the edit left the step other than it was: gone, other entries, other flags or ball position.</summary>
    private static bool Changed(int _nStep)
    {
        var (step, start, count) = s_stlVStep[_nStep];
        if (!s_setStep.Contains(step) || step.Count != count)
            return true;
        for (var i = 0; i < count; i++)
        {
            var (e, ball, pos) = s_stlVEntry[start + i];
            if (!ReferenceEquals(step[i], e) || e.nBall != ball || (e.nID == Scene.BallID && e.v3Pos != pos))
                return true;
        }
        return false;
    }

    /// <summary>Adds the step's holders and ball entries as captured.</summary>
    private static void FlagsAdd(int _nStep)
    {
        var (_, start, count) = s_stlVStep[_nStep];
        for (var i = start; i < start + count; i++)
        {
            var (e, ball, pos) = s_stlVEntry[i];
            if (ball != 0 || e.nID == Scene.BallID)
                s_stlVFlag.Add(new Flag(_nStep, e.nID, ball, pos));
        }
    }

    /// <summary>Every changed step loses its holders, then gets back the ones it had and its ball's position.</summary>
    public void Restore()
    {
        foreach (var s in m_anStep)
            if (Scene.TimeTableStepGet(s) is { } step)
                foreach (var e in step)
                    e.nBall = 0;
        foreach (var (step, id, ball, pos) in m_aFlag)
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

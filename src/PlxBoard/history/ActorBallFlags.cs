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
        int steps = 0, flags = 0;
        for (var s = 0; s < s_stlVStep.Count; s++)
        {
            if (!Changed(s))
                continue;
            steps++;
            flags += FlagsOf(s, null, 0);
        }
        m_anStep = steps == 0 ? [] : new int[steps];
        m_aFlag = flags == 0 ? [] : new Flag[flags];
        steps = 0;
        flags = 0;
        for (var s = 0; s < s_stlVStep.Count; s++)
        {
            if (!Changed(s))
                continue;
            m_anStep[steps++] = s;
            flags += FlagsOf(s, m_aFlag, flags);
        }
        // the buffers keep their room, not the board
        s_stlVStep.Clear();
        s_stlVEntry.Clear();
        s_setStep.Clear();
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

    /// <summary>The step's holders and ball entries as captured, written from the index when given a buffer; returns their number.</summary>
    private static int FlagsOf(int _nStep, Flag[]? _aFlag, int _nAt)
    {
        var (_, start, count) = s_stlVStep[_nStep];
        var n = 0;
        for (var i = start; i < start + count; i++)
        {
            var (e, ball, pos) = s_stlVEntry[i];
            if (ball == 0 && e.nID != Scene.BallID)
                continue;
            if (_aFlag is not null)
                _aFlag[_nAt + n] = new Flag(_nStep, e.nID, ball, pos);
            n++;
        }
        return n;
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

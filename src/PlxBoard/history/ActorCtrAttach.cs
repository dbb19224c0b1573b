using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Gives the ball to a player in the current step. Undo takes back the ball entry that the attach had to
/// create and gives every step its holders back.
/// </summary>
public sealed class ActorCtrAttach : Actor
{
    public Vector3 m_v3Pos_b;
    public int m_nID;
    public int m_nTimeStep;
    public bool m_bGotPos_b;
    public bool m_bBallCreate;

    private readonly ActorBallFlags m_flags = new();
    // the step where the attach put a new ball entry (or created the ball); −1 when it added none
    private int m_nBallStep = -1;

    public void init(int _nPlayer)
    {
        m_nActorType = (int)ActorType.CtrAttach;
        m_nID = _nPlayer;
        m_nTimeStep = Scene.ms_nCurTimeStep;
        m_bGotPos_b = true;
    }

    public override void Do()
    {
        m_v3Pos_b = Scene.TimeTableCtrGetPos(Scene.BallID);
        if (m_v3Pos_b.Y == Scene.PosNone.Y)
            m_bGotPos_b = false;
        Attach();
    }

    private void Attach()
    {
        m_flags.Capture();
        var ballEntries = new HashSet<CtrPoint>(ReferenceEqualityComparer.Instance);
        for (var s = 0; s < Scene.TimeTableCtrCount(); s++)
            if (Scene.TimeTableCtrGet(Scene.BallID, s) is { } e)
                ballEntries.Add(e);
        m_bBallCreate = Scene.TimeTablePlayerAttachBall(m_nID, m_nTimeStep);
        m_flags.Keep();
        m_nBallStep = -1;
        for (var s = 0; s < Scene.TimeTableCtrCount() && m_nBallStep < 0; s++)
            if (Scene.TimeTableCtrGet(Scene.BallID, s) is { } e && !ballEntries.Contains(e))
                m_nBallStep = s;
    }

    public override void Undo()
    {
        if (m_nBallStep >= 0)
        {
            // removing the new entry also closes the step it opened, if it opened one
            Scene.TimeTableStepCurSet(m_nBallStep);
            Scene.TimeTableCtrRemove(Scene.BallID);
        }
        Scene.TimeTableStepCurSet(m_nTimeStep);
        m_flags.Restore();
    }

    public override void Redo() => Attach();
}

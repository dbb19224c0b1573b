using System.Numerics;

namespace PlxBoard;

/// <summary>Frees the ball in the current step at a pitch position; undo gives it back to its holders.</summary>
public sealed class ActorCtrDetach : Actor
{
    public Vector3 m_v3Pos;
    public int m_nID;
    public int m_nTimeStep;

    private readonly ActorBallFlags m_flags = new();
    private Vector3? m_v3BallPos_b;

    public void init(Vector3 _v3Pos)
    {
        m_nActorType = (int)ActorType.CtrDetach;
        m_v3Pos = _v3Pos;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    public override void Do()
    {
        m_flags.Capture();
        m_v3BallPos_b = Scene.TimeTableCtrGet(Scene.BallID, Scene.ms_nCurTimeStep)?.v3Pos;
        m_nID = Scene.TimeTableBallDetach(m_v3Pos);
        m_flags.Keep();
    }

    public override void Undo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        // the holder takes the ball again; every other flag the detach cleared comes back as well
        Scene.TimeTablePlayerAttachBall(m_nID, m_nTimeStep);
        m_flags.Restore();
        if (m_v3BallPos_b is { } p && Scene.TimeTableCtrGet(Scene.BallID, m_nTimeStep) is { } ball)
            ball.v3Pos = p;
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Do();
    }

    /// <summary>A drag of the ball right after it carries the freed ball to the pointer, as one edit.</summary>
    public override bool Merge(Actor _actor) => ActorCtrMove.MergeInto(_actor, Scene.BallID, m_nTimeStep, ref m_v3Pos);
}

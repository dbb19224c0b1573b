namespace PlxBoard;

/// <summary>
/// The kind of the ball's play that leaves the current step (1 along the ground, 2 in the air, 3 high). The
/// kind lives on the ball's own entry of the step; where a player holds the ball and the ball has no entry
/// of its own there, one is made at the holder's feet to carry it, and undo takes it away again.
/// </summary>
public sealed class ActorPassKind : Actor
{
    public int m_nType;
    public int m_nType_b;
    public int m_nTimeStep;
    private bool m_bEntryMade;
    private readonly ActorBallFlags m_flags = new();

    public void init(int _nType)
    {
        m_nActorType = (int)ActorType.CtrType;
        m_nType = _nType;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    /// <summary>Whether the step has a ball to give a kind: its own entry or a holder.</summary>
    public static bool Possible() =>
        Scene.TimeTableCheckExistCurrentStep(Scene.BallID) || Scene.TimeTablePlayerGetBall(Scene.ms_nCurTimeStep) != 0;

    public override void Do()
    {
        m_flags.Capture();
        m_bEntryMade = !Scene.TimeTableCheckExistCurrentStep(Scene.BallID);
        if (m_bEntryMade && Scene.TimeTableCtrGet(Scene.TimeTablePlayerGetBall(m_nTimeStep), m_nTimeStep) is { } holder)
            Scene.TimeTableCtrAdd(Scene.BallID, holder.v3Pos, (int)Scene.SceneType.Ball);
        m_nType_b = Scene.TimeTableTypeSet(Scene.BallID, m_nType);
        m_flags.Keep();
        Scene.scene_update();
    }

    public override void Undo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        if (m_bEntryMade)
            Scene.TimeTableCtrRemove(Scene.BallID);
        else
            Scene.TimeTableTypeSet(Scene.BallID, m_nType_b);
        // removing the ball's entry lets its holder go: every flag comes back
        m_flags.Restore();
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Do();
    }
}

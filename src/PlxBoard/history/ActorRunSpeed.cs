namespace PlxBoard;

/// <summary>A player's run speed to his point in one step; undo gives the point its old speed back.</summary>
public sealed class ActorRunSpeed : Actor
{
    public int m_nID;
    public int m_nTimeStep;
    public int m_nSpeed;
    public int m_nSpeed_b;

    public void init(int _nID, int _nSpeed)
    {
        m_nActorType = (int)ActorType.RunSpeed;
        m_nID = _nID;
        m_nTimeStep = Scene.ms_nCurTimeStep;
        m_nSpeed = _nSpeed;
    }

    public override void Do() => m_nSpeed_b = Math.Max(Scene.TimeTableRunSpeedSet(m_nID, m_nTimeStep, m_nSpeed), 0);

    public override void Undo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableRunSpeedSet(m_nID, m_nTimeStep, m_nSpeed_b);
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableRunSpeedSet(m_nID, m_nTimeStep, m_nSpeed);
    }
}

namespace PlxBoard;

/// <summary>Sets the kind of the selected object's key point in the current step (the ball's kind of play).</summary>
public sealed class ActorCtrType : Actor
{
    public int m_nType;
    public int m_nID;
    public int m_nType_b;
    public int m_nTimeStep;

    public void init(int _nType)
    {
        m_nActorType = (int)ActorType.CtrType;
        m_nType = _nType;
        m_nTimeStep = Scene.ms_nCurTimeStep;
        m_nID = Scene.ms_nCurID;
    }

    // setting a kind does not raise the update flag by itself; the board must show the new kind
    public override void Do()
    {
        m_nType_b = Scene.TimeTableTypeSet(m_nID, m_nType);
        Scene.scene_update();
    }

    public override void Undo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableTypeSet(m_nID, m_nType_b);
        Scene.scene_update();
    }

    public override void Redo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Do();
    }
}

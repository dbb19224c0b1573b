namespace PlxBoard;

/// <summary>
/// Removes an object with all its entries from every step; undo puts the same entries back into their steps
/// with the object's shirt number, name and model.
/// </summary>
public sealed class ActorTrajectoryDelete : Actor
{
    public const int ms_nActorType = (int)ActorType.TrjRemove;

    public int m_nType;
    public int m_nID;
    public int m_nBackNum;
    public int m_nTimeStep;
    public string? m_strName;
    public List<CtrPoint>? m_stlVCtrs;

    private ActorObjectKeep? m_object;
    // steps that stood empty after the removal; the next rebuild drops them, the undo opens them again
    private readonly List<int> m_stlVnEmptySteps = [];
    private int m_nStepCount;

    public void init(int _nType)
    {
        m_nActorType = ms_nActorType;
        m_nType = _nType;
        m_nID = _nType == (int)Scene.SceneType.Ball ? Scene.BallID : Scene.ms_nCurID;
        m_nBackNum = 0;
        m_strName = "";
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    public override void Do()
    {
        if (m_nType is (int)Scene.SceneType.PlayerHome or (int)Scene.SceneType.PlayerAway)
        {
            m_nBackNum = Scene.BackNumGet(m_nID);
            m_strName = Scene.TimeTableCtrInfoGet(m_nID)?.strName;
        }
        Remove();
    }

    private void Remove()
    {
        m_object = ActorObjectKeep.Of(m_nID);
        // the list holds the same entry objects on every redo; keeping the latest one costs nothing
        m_stlVCtrs = Scene.TimeTableObjectRemove(m_nID);
        m_nStepCount = Scene.TimeTableCtrCount();
        m_stlVnEmptySteps.Clear();
        for (var s = 0; s < m_nStepCount; s++)
            if (Scene.TimeTableStepCtrCount(s) == 0)
                m_stlVnEmptySteps.Add(s);
        Scene.scene_update();
    }

    public override void Undo()
    {
        if (m_object is null || m_stlVCtrs is null)
            return;
        if (Scene.TimeTableCtrCount() == m_nStepCount - m_stlVnEmptySteps.Count)
            foreach (var s in m_stlVnEmptySteps)
                Scene.TimeTableStepInsert(s);
        // the entries name their steps; a table that lost steps anyway gets them back at its end
        foreach (var e in m_stlVCtrs)
            while (Scene.TimeTableCtrCount() <= e.nID)
                Scene.TimeTableStepInsert(Scene.TimeTableCtrCount());
        Scene.TimeTableObjectRestore(m_nID, m_object.m_nType, m_stlVCtrs);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTablePlayerCurSet(m_nID);
        m_object.InfoRestore(true);
        Scene.scene_update();
    }

    public override void Redo() => Remove();
}

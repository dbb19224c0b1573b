using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Removes every entry of the current frame (while the play time stands on it). Undo opens the frame again
/// at its place with its entries as they were, the objects that went away with them included.
/// </summary>
public sealed class ActorCtrDelFrame : Actor
{
    public List<Vector3> m_stlVV3Pos = [];
    public List<int> m_stlVnId = [];
    public List<int> m_stlVnBacknumber = [];
    public List<string?> m_stlVstrName = [];
    public List<string?> m_stlVstrComment = [];
    public List<Scene.SceneType> m_stlVnType = [];
    public int m_nTimeStep;
    public int m_nTimeStepUndo;
    public float m_fTimeUndo;

    // parallel to the lists above: the entries and their objects as they were before the first removal
    private readonly List<ActorEntry> m_stlVEntries = [];
    private readonly List<ActorObjectKeep> m_stlVObjects = [];
    private bool m_bStepRemoved;

    public void init()
    {
        m_nActorType = (int)ActorType.CtrRemoveFrame;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    public override void Do()
    {
        m_nTimeStepUndo = Scene.ms_nCurTimeStep;
        var frame = Scene.TimeTableStepGet(m_nTimeStepUndo);
        var before = new Dictionary<int, ActorEntry>();
        foreach (var e in frame ?? [])
            before.TryAdd(e.nID, ActorEntry.Of(e));
        // only this frame: once it is gone the next one may stand at the same time
        for (var id = Scene.TimeTableHeadCtrGet(); id > 0 && Scene.TimeTableStepGet(m_nTimeStepUndo) == frame; id = Scene.TimeTableHeadCtrGet())
        {
            var info = Scene.TimeTableCtrInfoGet(id);
            m_stlVnId.Add(id);
            m_stlVstrName.Add(info?.strName);
            m_stlVstrComment.Add(Scene.TimeTableTextGet(id));
            m_stlVnType.Add((Scene.SceneType)(info?.nType ?? 0));
            m_stlVnBacknumber.Add(info?.nBacknumber ?? 0);
            m_stlVObjects.Add(ActorObjectKeep.Of(id)!);
            m_stlVEntries.Add(before.TryGetValue(id, out var kept) ? kept : ActorEntry.Of(Scene.TimeTableCtrGet(id, m_nTimeStepUndo)!));
            m_stlVV3Pos.Add(Scene.TimeTableCtrRemove(id));
        }
        m_bStepRemoved = frame is not null && !Scene.ms_stlVstlVtimeTable.Contains(frame);
    }

    public override void Undo()
    {
        if (m_stlVnId.Count == 0)
            return;
        Scene.TimeTableStepCurSet(m_nTimeStepUndo);
        if (m_bStepRemoved)
            Scene.TimeTableStepInsert(m_nTimeStepUndo);
        for (var i = 0; i < m_stlVnId.Count; i++)
        {
            var id = m_stlVnId[i];
            m_stlVObjects[i].EntryPut(m_stlVEntries[i]);
            if (m_stlVnType[i] is Scene.SceneType.PlayerAway or Scene.SceneType.PlayerHome)
            {
                Scene.TimeTableCtrInfoSetBacknumber(id, m_stlVnBacknumber[i]);
                Scene.TimeTableCtrInfoSetName(id, m_stlVstrName[i]);
            }
            Scene.TimeTableTextSet(id, m_stlVstrComment[i]);
        }
        Scene.TimeTableStepCurSet(m_nTimeStep);
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        foreach (var id in m_stlVnId)
            Scene.TimeTableCtrRemove(id);
    }
}

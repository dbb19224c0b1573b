using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Removes the object's key point in the current step. The ball's first key point stays. Undo puts the
/// entry back as it was (flags, kind, shape and text), and the object with it when it went away.
/// </summary>
public sealed class ActorCtrDel : Actor
{
    public Vector3 m_v3Pos;
    public int m_nID;
    public int m_nBackNum;
    public string? m_strName;
    public string? m_strComment;
    public int m_nType;
    public int m_nTimeStep;
    public int m_nTimeStepUndo;

    private bool m_bStepRemoved;
    private ActorEntry? m_entry;
    private ActorObjectKeep? m_object;
    private readonly ActorBallFlags m_flags = new();

    public void init(int _nType)
    {
        m_nActorType = (int)ActorType.CtrRemove;
        m_nType = _nType;
        m_nID = _nType == (int)Scene.SceneType.Ball ? Scene.BallID : Scene.ms_nCurID;
        m_strName = "";
        m_strComment = "";
        m_nBackNum = 0;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    private bool BallFirst => m_nID == Scene.BallID && m_nTimeStep == 0;

    public override void Do()
    {
        if (BallFirst)
            return;
        m_nTimeStepUndo = Scene.ms_nCurTimeStep;
        if (Scene.TimeTableCtrInfoIsPlayer(m_nID))
        {
            m_nBackNum = Scene.BackNumGet(m_nID);
            m_strName = Scene.TimeTableCtrInfoGet(m_nID)!.strName;
        }
        m_object = ActorObjectKeep.Of(m_nID);
        m_entry = Scene.TimeTableCtrGet(m_nID, m_nTimeStepUndo) is { } e ? ActorEntry.Of(e) : null;
        // removing the ball's key point frees its holders in that step
        m_flags.Capture();
        m_strComment = Scene.TimeTableTextSet(m_nID, "");
        var steps = Scene.TimeTableCtrCount();
        m_v3Pos = Scene.TimeTableCtrRemove(m_nID);
        m_flags.Keep();
        m_bStepRemoved = Scene.TimeTableCtrCount() < steps;
    }

    public override void Undo()
    {
        if (BallFirst || m_entry is null || m_object is null)
            return;
        Scene.TimeTableStepCurSet(m_nTimeStepUndo);
        // a step that the removal emptied went with its entry: open it again instead of joining the next one
        if (m_bStepRemoved)
            Scene.TimeTableStepInsert(m_nTimeStepUndo);
        m_object.EntryPut(m_entry);
        Scene.TimeTablePlayerCurSet(m_nID);
        m_object.InfoRestore(false);
        Scene.TimeTableTextSet(m_nID, m_strComment);
        m_flags.Restore();
        Scene.TimeTableStepCurSet(m_nTimeStep);
    }

    public override void Redo()
    {
        if (BallFirst)
            return;
        Scene.TimeTableStepCurSet(m_nTimeStep);
        m_flags.Capture();
        var steps = Scene.TimeTableCtrCount();
        Scene.TimeTableCtrRemove(m_nID);
        m_flags.Keep();
        m_bStepRemoved = Scene.TimeTableCtrCount() < steps;
    }
}

/*
 * Writes a text through the scene and keeps the replaced one for undo; init must run before Do,
 * and Do before Undo.
 */
namespace PlxBoard;

/// <summary>Sets the text of an object's entry in the current step.</summary>
public sealed class ActorPrimitiveTextSet : Actor
{
    public int m_nID;
    public int m_nTimeStep;
    public string? m_strMsgOld;
    public string? m_strMsg;

    public void init(int _nID, string? _strMsg)
    {
        m_nActorType = (int)ActorType.PrimitiveTextEdit;
        m_nID = _nID;
        m_strMsg = _strMsg;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    public override void Do()
    {
        // The setter hands back the text it replaces, so a redo captures it afresh.
        m_strMsgOld = Scene.TimeTableTextSet(m_nID, m_strMsg);
        Scene.scene_update();
    }

    public override void Undo()
    {
        // The setter takes no step, so the recorded one must be current first.
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableTextSet(m_nID, m_strMsgOld);
        Scene.scene_update();
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Do();
    }
}

using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Places a circle, line or text in the current step. A drag right after it and the text typed into it
/// join this entry, so placing, dragging and writing undo together.
/// </summary>
public sealed class ActorPrimitiveAdd : Actor
{
    public Vector3 m_v3Pos;
    public int m_nID;
    public int m_nID_b;
    public int m_nTimeStep;
    public string? m_strMsg;
    public int m_nType;

    // the entry as undo found it: its shape was made by the drawing at a rebuild during the drag
    private ActorEntry? m_entry;

    public void init(Vector3 _v3Pos, int _nType)
    {
        m_nActorType = (int)ActorType.PrimitiveAdd;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nType = _nType;
    }

    public override void Do()
    {
        m_nID_b = Scene.ms_nCurID;
        m_nID = Scene.TimeTableCreate(m_v3Pos, m_nType, 0, -1);
        m_nTimeStep = Scene.ms_nCurTimeStep;
        Scene.TimeTablePlayerCurSet(m_nID);
    }

    public override void Undo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        if (Scene.TimeTableCtrGet(m_nID, m_nTimeStep) is { } e)
            m_entry = ActorEntry.Of(e);
        Scene.TimeTableCtrRemove(m_nID);
        Scene.TimeTablePlayerCurSet(m_nID_b);
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableCreate(m_v3Pos, m_nType, m_nID, -1);
        if (m_entry is not null && Scene.TimeTableCtrGet(m_nID, m_nTimeStep) is { } e)
            m_entry.ApplyTo(e);
        if (m_strMsg is not null)
            Scene.TimeTableTextSet(m_nID, m_strMsg);
        Scene.TimeTablePlayerCurSet(m_nID);
    }

    public override bool Merge(Actor _actor)
    {
        if (ActorCtrMove.MergeInto(_actor, m_nID, m_nTimeStep, ref m_v3Pos))
            return true;
        if (_actor is not ActorPrimitiveTextSet text || text.m_nTimeStep != m_nTimeStep || text.m_nID != m_nID)
            return false;
        m_strMsg = text.m_strMsg;
        Scene.TimeTableTextSet(m_nID, m_strMsg);
        return true;
    }
}

using System.Numerics;

namespace PlxBoard;

/// <summary>
/// A key point placed for an object that exists: undo removes it from the step it went into, gives that
/// step's holders back and goes back to the step of its start; a drag right after it moves the new entry.
/// </summary>
public abstract class ActorCtrPlace : Actor
{
    public Vector3 m_v3Pos;
    public int m_nID;
    public int m_nTimeStep;
    public int m_nTimeStepUndo;

    // a ball key point frees the holders of the step it joins, and its removal those of its step
    private readonly ActorBallFlags m_flags = new();

    // the entry as undo found it: a shape's points are made by the drawing at the first rebuild that shows it
    private ActorEntry? m_entry;

    /// <summary>The timetable call that puts the entry in.</summary>
    protected abstract void Place();

    public override void Do()
    {
        m_flags.Capture();
        Place();
        m_flags.Keep();
        m_nTimeStepUndo = Scene.ms_nCurTimeStep;
    }

    public override void Undo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStepUndo);
        if (Scene.TimeTableCtrGet(m_nID, m_nTimeStepUndo) is { } e)
            m_entry = ActorEntry.Of(e);
        Scene.TimeTableCtrRemove(m_nID);
        m_flags.Restore();
        Scene.TimeTableStepCurSet(m_nTimeStep);
    }

    public override void Redo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        m_flags.Capture();
        Place();
        m_flags.Keep();
        if (m_entry is not null && Scene.TimeTableCtrGet(m_nID, Scene.ms_nCurTimeStep) is { } e)
            m_entry.ApplyTo(e);
    }

    // the drag that follows runs in the step the entry went into, which for an insertion is not the step it started from
    public override bool Merge(Actor _actor) => ActorCtrMove.MergeInto(_actor, m_nID, m_nTimeStepUndo, ref m_v3Pos);
}

namespace PlxBoard;

/// <summary>
/// A flag flipped on an object: done, undone and redone by the same flip, with the step of its start made
/// current first so that the same entry flips back.
/// </summary>
public abstract class ActorToggle : Actor
{
    public int m_nID;
    public int m_nTimeStep;

    protected void Init(ActorType _type, int _nID)
    {
        m_nActorType = (int)_type;
        m_nID = _nID;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    protected abstract void Toggle();

    public override void Do()
    {
        Toggle();
        Scene.scene_update();
    }

    public override void Undo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Toggle();
        Scene.scene_update();
    }

    public override void Redo() => Undo();
}

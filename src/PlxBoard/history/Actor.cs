namespace PlxBoard;

/// <summary>An undoable edit: done once, then undone and redone; it may absorb the edit that follows it.</summary>
public abstract class Actor
{
    public int m_nActorType;

    public virtual void Do() { }
    public virtual void Redo() { }
    public virtual void Undo() { }

    /// <summary>Absorbs an edit that has just been done into this one; true when absorbed.</summary>
    public virtual bool Merge(Actor _actor) => false;

    public int Type() => m_nActorType;
}

namespace PlxBoard;

/// <summary>
/// An undoable edit: set up with its subclass's <c>init</c>, done once through <see cref="ActorStack.Do"/>,
/// then undone and redone; it may absorb the edit that follows it.
/// </summary>
public class Actor
{
    public enum ActorType
    {
        None = 0,
        TrjCreate = 1,
        TrjRemove = 2,
        TrjCtrAdd = 3,
        TrjCtrMove = 4,
        TrjCtrRemove = 5,
        TrjCtrTypeSet = 6,
        CtrCreate = 7,
        CtrAdd = 8,
        CtrInsert = 9,
        CtrMove = 10,
        CtrRemove = 11,
        CtrRemoveFrame = 12,
        CtrAttach = 13,
        CtrDetach = 14,
        CtrType = 15,
        PrimitiveHighlight = 16,
        PrimitiveShowInfo = 17,
        PrimitiveAdd = 18,
        PrimitiveTextEdit = 19,
        PlayerBacknumber = 20,
        PlayerName = 21,
        PlayerModelToggle = 22,
        Cutter = 23,
    }

    public int m_nActorType;

    /// <summary>Whether the board had the ball when the action was done; set by the stack.</summary>
    public bool m_bBallBefore = true;

    /// <summary>Performs the edit and records what undo needs.</summary>
    public virtual void Do() { }

    /// <summary>Performs the edit again after an undo.</summary>
    public virtual void Redo() { }

    public virtual void Undo() { }

    /// <summary>Absorbs an edit that has just been done into this one; true when absorbed.</summary>
    public virtual bool Merge(Actor _actor) => false;

    public int Type() => m_nActorType;

    /// <summary>Logs the prefix and the type name; frame removal, info rings and model toggles stay silent.</summary>
    public void DebugMsg(string _strPre)
    {
        var type = (ActorType)m_nActorType;
        if (type is ActorType.CtrRemoveFrame or ActorType.PrimitiveShowInfo or ActorType.PlayerModelToggle
            || !Enum.IsDefined(type))
            return;
        StateManager.message(1, _strPre + " Stack:" + type);
    }
}

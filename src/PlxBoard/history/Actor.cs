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
        TeamChange = 24,
        BriefTactics = 25,
        PitchSize = 26,
        PlayLoop = 27,
        RunSpeed = 28,
        FormationApply = 30,
        FormationSave = 31,
    }

    public int m_nActorType;

    /// <summary>
    /// What the ball repair did to the board this action left: nothing, put a ball entry into the first step,
    /// or created the ball; set by the stack when it runs the action.
    /// </summary>
    public ActorRepair m_nRepair;

    /// <summary>The repair's ball entry as the undo took it away, put back by the redo.</summary>
    public ActorEntry? m_repairEntry;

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
        StateManager.trace(_strPre + " Stack:" + type);
    }
}

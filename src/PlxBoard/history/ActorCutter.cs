namespace PlxBoard;

/// <summary>
/// The marker at the start of a gesture: it keeps the redo list as it was when the gesture began, so that
/// cancelling the gesture brings that list back.
/// </summary>
public sealed class ActorCutter : Actor
{
    public const int ms_nActorType = (int)ActorType.Cutter;

    public List<Actor> m_stlVUndoStack = [];

    public void init() => m_nActorType = ms_nActorType;

    public override void Do() => Scene.m_ActorStack.copy_undo(m_stlVUndoStack);

    public override void Undo() => Scene.m_ActorStack.replace_undo(m_stlVUndoStack);

    public override bool Merge(Actor _actor) => _actor.Type() == ms_nActorType;
}

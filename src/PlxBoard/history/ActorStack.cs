namespace PlxBoard;

/// <summary>The board's undo history: the done list (oldest first) and the redo list (latest undone last).</summary>
public sealed class ActorStack
{
    public List<Actor> m_stlVDoStack = [];
    public List<Actor> m_stlVUndoStack = [];

    public void Clear()
    {
        m_stlVDoStack.Clear();
        m_stlVUndoStack.Clear();
    }
}

namespace PlxBoard;

/// <summary>The play's loop (on or off, its first and last step); undo puts the loop back as it was.</summary>
public sealed class ActorPlayback : Actor
{
    public bool m_bLoop, m_bLoop_b;
    public int m_nFrom, m_nFrom_b;
    public int m_nTo, m_nTo_b;

    public void init(bool _bLoop, int _nFrom, int _nTo)
    {
        m_nActorType = (int)ActorType.PlayLoop;
        (m_bLoop_b, m_nFrom_b, m_nTo_b) = (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo);
        (m_bLoop, m_nFrom, m_nTo) = (_bLoop, _nFrom, _nTo);
    }

    public override void Do() => Scene.PlayLoopSet(m_bLoop, m_nFrom, m_nTo);

    public override void Redo() => Do();

    public override void Undo() => Scene.PlayLoopSet(m_bLoop_b, m_nFrom_b, m_nTo_b);
}

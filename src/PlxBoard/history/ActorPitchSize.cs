namespace PlxBoard;

/// <summary>The pitch's length and width changed; undo lays the pitch out at its old size again.</summary>
public sealed class ActorPitchSize : Actor
{
    public float m_fLengthOld, m_fWidthOld;
    public float m_fLength, m_fWidth;

    public void init(float _fLength, float _fWidth)
    {
        m_nActorType = (int)ActorType.PitchSize;
        m_fLengthOld = Scene.ms_fPitchLength;
        m_fWidthOld = Scene.ms_fPitchWidth;
        m_fLength = _fLength;
        m_fWidth = _fWidth;
    }

    public override void Do() => Scene.PitchSizeSet(m_fLength, m_fWidth);

    public override void Redo() => Do();

    public override void Undo() => Scene.PitchSizeSet(m_fLengthOld, m_fWidthOld);
}

namespace PlxBoard;

/// <summary>One row of the locomotion table: an animation, the running speed it applies at, its cycle and body turn.</summary>
public sealed class PlxMotion
{
    public string m_strName;
    public float m_fSpeed;
    public float m_fLength;
    public float m_fDir;

    public PlxMotion(string _strName, float _fSpeed, float _fLength, float _fDir)
    {
        m_strName = _strName;
        m_fSpeed = _fSpeed;
        m_fLength = _fLength;
        m_fDir = _fDir;
    }
}

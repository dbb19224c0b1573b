namespace PlxBoard;

/// <summary>
/// Link record of one player key point: the ball key point it belongs to, whether it was made automatically,
/// the rings it asks for and how fast the player runs to it.
/// </summary>
public sealed class StPlayerCtr
{
    public int m_nIndexBall;
    public bool m_bAuto = true;
    public bool m_bHighlight;
    public bool m_bShowInfo;
    public int m_nRunSpeed;

    public StPlayerCtr() { }

    public StPlayerCtr(int _nIndexBall) => m_nIndexBall = _nIndexBall;

    public void set_index(int _nIndex) => m_nIndexBall = _nIndex;

    public int get_index() => m_nIndexBall;
}

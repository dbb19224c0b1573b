using System.Numerics;

namespace PlxBoard;

/// <summary>One object's entry in one step of the timetable (a key point). The step list owns it.</summary>
public sealed class CtrPoint
{
    public int nID;
    public Vector3 v3Pos;
    public int nBall;
    public float fTime;
    public int nType;
    public Vector3[]? av3PosEx;
    public string? strMsg;
    public bool bHighlighted;
    public bool bShowInfo;

    /// <summary>How a player runs to this point (<see cref="Scene.RunSpeed"/>); 0 at his own pace.</summary>
    public int nRunSpeed;
}

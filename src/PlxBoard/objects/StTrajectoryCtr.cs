using System.Numerics;

namespace PlxBoard;

/// <summary>One key point of a track: position, time, action type and an optional comment.</summary>
public sealed class StTrajectoryCtr
{
    public Vector3 v3Pos;
    public int nType;
    public float fTime;
    public string? m_strComment;

    public StTrajectoryCtr() { }

    public StTrajectoryCtr(Vector3 _v3Pos, float _fTime, int _nType)
    {
        v3Pos = _v3Pos;
        fTime = _fTime;
        nType = _nType;
    }
}

/*
 * Snapshots a timetable entry with Of and writes it back with ApplyTo, possibly onto a new
 * CtrPoint; the entry's id is not kept, so the caller must pick the matching target.
 */
using System.Numerics;

namespace PlxBoard;

/// <summary>The authored fields of one timetable entry, kept by an action that removes the entry.</summary>
public sealed class ActorEntry
{
    public Vector3 m_v3Pos;
    public int m_nBall;
    public int m_nType;
    public Vector3[]? m_av3PosEx;
    public string? m_strMsg;
    public bool m_bHighlighted;
    public bool m_bShowInfo;
    public int m_nRunSpeed;

    /// <summary>
    /// The points array is copied, so later changes to the entry's points leave the snapshot alone.
    /// </summary>
    public static ActorEntry Of(CtrPoint _ctr) => new()
    {
        m_v3Pos = _ctr.v3Pos,
        m_nBall = _ctr.nBall,
        m_nType = _ctr.nType,
        m_av3PosEx = _ctr.av3PosEx is { } ex ? [.. ex] : null,
        m_strMsg = _ctr.strMsg,
        m_bHighlighted = _ctr.bHighlighted,
        m_bShowInfo = _ctr.bShowInfo,
        m_nRunSpeed = _ctr.nRunSpeed,
    };

    public void ApplyTo(CtrPoint _ctr)
    {
        _ctr.v3Pos = m_v3Pos;
        _ctr.nBall = m_nBall;
        _ctr.nType = m_nType;
        // Copied again, so the entry never shares the snapshot's array and one snapshot can be
        // applied repeatedly.
        _ctr.av3PosEx = m_av3PosEx is { } ex ? [.. ex] : null;
        _ctr.strMsg = m_strMsg;
        _ctr.bHighlighted = m_bHighlighted;
        _ctr.bShowInfo = m_bShowInfo;
        _ctr.nRunSpeed = m_nRunSpeed;
    }
}

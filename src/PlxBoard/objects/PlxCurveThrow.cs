using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The ball's flight between two key points. Horizontally it starts fast and slows under a drag constant so it
/// reaches the end exactly at the flight time; vertically it keeps its height (type 0, along the ground) or
/// follows a parabola from the start height to the end height (type 1, through the air). The flight time grows
/// with the chord's length between fixed bounds and can be stretched to a given minimum.
/// One instance can be rebuilt in place with <see cref="build"/> so the per-frame update allocates nothing.
/// </summary>
public sealed class PlxCurveThrow : IPathArrowCurve
{
    public const float ms_fCurveThrowMinTime = 0.2f;
    public const float ms_fCurveThrowMaxTime = 1.5f;
    public const float ms_fCurveThrowMinLen = 2f;
    public const float ms_fCurveThrowMaxLen = 35f;

    /// <summary>Horizontal drag constant, per second.</summary>
    public const float m_fK = 0.2f;

    private const float ms_fLift = 0.2f;

    public Vector3 m_v3V0;
    public Vector3 m_v3Up = Vector3.UnitY;
    public Vector3 m_v3Left;
    public Vector3 m_v3Side;
    public Vector3 m_v3Direction;
    public Vector3 m_v3Start;
    public Vector3 m_v3End;
    public float m_fTimeLen;
    public float m_fCurveSide;
    public int m_nType;

    /// <param name="_nType">ball key point type: 0 and 1 roll along the ground, 2 and above fly.</param>
    /// <param name="_fTimeMin">the flight lasts at least this long when it is positive.</param>
    public PlxCurveThrow(Vector3 _v3Start, Vector3 _v3End, int _nType, float _fCurveSide, float _fTimeMin) =>
        build(_v3Start, _v3End, _nType, _fCurveSide, _fTimeMin);

    /// <summary>Makes this the flight between the two points, as the constructor does.</summary>
    public void build(Vector3 _v3Start, Vector3 _v3End, int _nType, float _fCurveSide, float _fTimeMin)
    {
        m_v3Start = _v3Start;
        m_v3End = _v3End;
        m_fCurveSide = _fCurveSide;
        m_nType = _nType > 1 ? 1 : 0;
        m_v3Up = Vector3.UnitY;
        init(_fTimeMin);
    }

    /// <summary>Computes the flight time, the initial velocity and the directions of the flight plane.</summary>
    public void init(float _fTimeMin)
    {
        m_v3Direction = m_v3End - m_v3Start;
        var len = m_v3Direction.Length();
        float T;
        if (len <= ms_fCurveThrowMinLen)
            T = ms_fCurveThrowMinTime;
        else if (len >= ms_fCurveThrowMaxLen)
            T = ms_fCurveThrowMaxTime;
        else
            T = ms_fCurveThrowMinTime + (len - ms_fCurveThrowMinLen) / (ms_fCurveThrowMaxLen - ms_fCurveThrowMinLen) * (ms_fCurveThrowMaxTime - ms_fCurveThrowMinTime);
        if (_fTimeMin > 0 && T < _fTimeMin)
            T = _fTimeMin;
        m_fTimeLen = T;

        // the parabola reaches the end height at T; the drag law covers the chord exactly in T
        var drag = m_fK / (1 - MathF.Pow(PlxMath.ms_fE, -m_fK * T));
        m_v3V0 = new Vector3(
            m_v3Direction.X * drag,
            (m_v3End.Y - m_v3Start.Y) / T + PlxMath.ms_fG * T * -0.5f,
            m_v3Direction.Z * drag);

        var dir = VectorUtil.SafeNormalize(m_v3Direction);
        m_v3Side = VectorUtil.SafeNormalize(Vector3.Cross(dir, m_v3Up));
        if (m_nType == 1)
        {
            // the flight plane leans from the chord toward the top of the arc
            var mid = get_pos(T * 0.5f);
            m_v3Up = VectorUtil.SafeNormalize(PlxMath.project(dir, mid - m_v3Start));
            m_v3Left = Vector3.Cross(dir, m_v3Up);
        }
        else
        {
            m_v3Left = m_v3Side;
        }
    }

    /// <summary>Ball position <paramref name="_fTime"/> seconds after the start; held at the end after the flight time.</summary>
    public Vector3 get_pos(float _fTime)
    {
        var t = _fTime < m_fTimeLen ? _fTime : m_fTimeLen;
        var k = (1 - MathF.Pow(PlxMath.ms_fE, -m_fK * t)) / m_fK;
        var y = m_nType == 1 ? 0.5f * PlxMath.ms_fG * t * t + m_v3V0.Y * t : 0;
        var c = m_fCurveSide;
        var p = m_v3Start + new Vector3(m_v3V0.X * k, y, m_v3V0.Z * k) + m_v3Side * (c * t - c * t * t * 0.5f);
        p.Y += ms_fLift;
        return p;
    }

    public Vector3 get_pos_rate(float _fRate) => get_pos((_fRate < 1 ? _fRate : 1) * m_fTimeLen);

    /// <summary>Point beside the flight, lifted a further 0.2 above it.</summary>
    public Vector3 get_pos_wing(float _fTime, float _fWingRate)
    {
        var w = Math.Clamp(m_v3Direction.Length(), 15f, 25f);
        var p = get_pos(_fTime) + m_v3Left * (_fWingRate * w);
        p.Y += ms_fLift;
        return p;
    }

    public Vector3 get_pos_wing_rate(float _fRate, float _fWingRate) => get_pos_wing(m_fTimeLen * _fRate, _fWingRate);

    /// <summary>Normal of the flight surface: up along the ground, across the arc through the air.</summary>
    public Vector3 get_normal(float _fRate)
    {
        if (m_nType == 0)
            return m_v3Up;
        Vector3 a, b;
        if (_fRate < 0.5f)
        {
            a = get_pos(MathF.Min(_fRate, 1) * m_fTimeLen);
            b = get_pos(MathF.Min(_fRate + 0.01f, 1) * m_fTimeLen);
        }
        else
        {
            a = get_pos(MathF.Min(_fRate - 0.01f, 1) * m_fTimeLen);
            b = get_pos(MathF.Min(_fRate, 1) * m_fTimeLen);
        }
        return VectorUtil.SafeNormalize(Vector3.Cross(m_v3Left, VectorUtil.SafeNormalize(b - a)));
    }

    /// <summary>Approximate path length: two chords through the middle of the flight.</summary>
    public float get_len()
    {
        var mid = get_pos(m_fTimeLen * 0.5f);
        return (mid - m_v3Start).Length() + (m_v3End - mid).Length();
    }

    public float get_time_len() => m_fTimeLen;

    Vector3 IPathArrowCurve.Position(float _fRate) => get_pos_rate(_fRate);

    Vector3 IPathArrowCurve.WingPosition(float _fRate, float _fWidth) => get_pos_wing_rate(_fRate, _fWidth);

    Vector3 IPathArrowCurve.Normal(float _fRate) => get_normal(_fRate);

    /// <summary>A flight arrow stands in the arc's plane and is seen from both sides.</summary>
    bool IPathArrowCurve.DoubleSided => true;
}

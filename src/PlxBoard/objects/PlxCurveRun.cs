using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// A player's path over one segment: a straight line from two key points, or from three (the key point before,
/// the segment's start and end) a cubic Bézier whose handles continue the incoming direction and lead into the
/// end. Points lie on the pitch at height 0.2. Rates run from 0 at the start to 1 at the end.
/// One instance can be rebuilt in place with <see cref="build"/> so the per-frame motion allocates nothing.
/// </summary>
public sealed class PlxCurveRun : IPathArrowCurve
{
    private const float ms_fHeight = 0.2f;

    public int m_nCount;
    public Vector3[] m_av3Pos = [];
    public float[] m_afTime = new float[2];
    public float m_fQuickness = 1;
    public Vector3 m_v3Direction;
    public Vector3 m_v3Normal = Vector3.UnitY;

    public PlxCurveRun(int _nCount, ReadOnlySpan<Vector3> _av3Pos, ReadOnlySpan<float> _afTime, float _fQuickness) =>
        build(_nCount, _av3Pos, _afTime, _fQuickness);

    /// <summary>Makes this the curve of the given key points (2: straight, 3: curved), reusing the arrays.</summary>
    public void build(int _nCount, ReadOnlySpan<Vector3> _av3Pos, ReadOnlySpan<float> _afTime, float _fQuickness)
    {
        m_fQuickness = _fQuickness;
        m_nCount = _nCount;
        m_v3Normal = Vector3.UnitY;
        if (_nCount == 2)
        {
            if (m_av3Pos.Length != 2)
                m_av3Pos = new Vector3[2];
            m_av3Pos[0] = _av3Pos[0];
            m_av3Pos[1] = _av3Pos[1];
            m_afTime[0] = _afTime[0];
            m_afTime[1] = _afTime[1];
            m_v3Direction = _av3Pos[1] - _av3Pos[0];
            return;
        }
        if (m_av3Pos.Length != 4)
            m_av3Pos = new Vector3[4];
        m_afTime[0] = _afTime[1];
        m_afTime[1] = _afTime[2];
        m_av3Pos[0] = _av3Pos[1];
        m_av3Pos[3] = _av3Pos[2];
        PlxMath.GetExtPoint(_av3Pos, _afTime, m_av3Pos.AsSpan(1, 2), _fQuickness);
        m_v3Direction = _av3Pos[2] - _av3Pos[1];
    }

    /// <summary>Point at the rate; rates above 1 (and NaN) give the end, rates below 0 extrapolate.</summary>
    public Vector3 get_pos_rate(float _fRate)
    {
        var r = _fRate < 1 ? _fRate : 1;
        var p = m_av3Pos;
        if (m_nCount == 2)
        {
            var v = p[0] + (p[1] - p[0]) * r;
            return new Vector3(v.X, ms_fHeight, v.Z);
        }
        return new Vector3(
            PlxMath.BezierCurve([p[0].X, p[1].X, p[2].X, p[3].X], r),
            ms_fHeight,
            PlxMath.BezierCurve([p[0].Z, p[1].Z, p[2].Z, p[3].Z], r));
    }

    /// <summary>The width scale of the path arrow: the length clamped to 15 … 25.</summary>
    public float get_wing_with_param_(float _fLength) => Math.Clamp(_fLength, 15f, 25f);

    /// <summary>Point beside the curve, <paramref name="_fWingRate"/> times the width scale to the left.</summary>
    public Vector3 get_pos_wing_rate(float _fRate, float _fWingRate) =>
        get_pos_rate(_fRate) + get_left(_fRate, out _) * (_fWingRate * get_wing_with_param_(m_v3Direction.Length()));

    /// <summary>
    /// Unit vector to the left of the direction of travel at the rate, and the speed there in board units per
    /// second (0 on a segment without duration).
    /// </summary>
    public Vector3 get_left(float _fRate, out float _fSpeed)
    {
        Vector3 a, b;
        if (_fRate < 0.5f)
        {
            a = get_pos_rate(_fRate);
            b = get_pos_rate(_fRate + 0.01f);
        }
        else
        {
            var r = _fRate < 1 ? _fRate : 1;
            a = get_pos_rate(r - 0.01f);
            b = get_pos_rate(r);
        }
        var d = b - a;
        _fSpeed = PlxMath.Speed(d.Length(), (m_afTime[1] - m_afTime[0]) * 0.01f);
        return Vector3.Cross(VectorUtil.SafeNormalize(d), m_v3Normal);
    }

    public Vector3 get_normal(float _fRate) => m_v3Normal;

    Vector3 IPathArrowCurve.Position(float _fRate) => get_pos_rate(_fRate);

    Vector3 IPathArrowCurve.WingPosition(float _fRate, float _fWidth) => get_pos_wing_rate(_fRate, _fWidth);

    Vector3 IPathArrowCurve.Normal(float _fRate) => get_normal(_fRate);

    /// <summary>A run arrow lies flat on the pitch and is drawn single-sided.</summary>
    bool IPathArrowCurve.DoubleSided => false;
}

using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>Vector helpers and motion constants shared by the curves, the player motion and the board.</summary>
public static class PlxMath
{
    /// <summary>Base of the natural exponential used by the ball's drag law.</summary>
    public const float ms_fE = 2.7182817f;

    /// <summary>Vertical acceleration in board units per second squared.</summary>
    public const float ms_fG = -19.6f;

    /// <summary>Cubic Bézier of the four scalars <paramref name="ctr"/>[0..3] at <paramref name="t"/>.</summary>
    public static float BezierCurve(ReadOnlySpan<float> ctr, float t)
    {
        var u = 1 - t;
        return u * u * u * ctr[0] + 3 * t * u * u * ctr[1] + 3 * t * t * u * ctr[2] + t * t * t * ctr[3];
    }

    /// <summary>
    /// The two inner control points of a curved run segment from p[1] to p[2], p[0] being the key point before.
    /// The handles reach as far as the average speeds of the incoming segment and of this one times
    /// <paramref name="_fQuickness"/>; a segment without duration has speed 0, so its handle sits on its key point.
    /// </summary>
    public static void GetExtPoint(ReadOnlySpan<Vector3> _v3Poss, ReadOnlySpan<float> _fTimes, Span<Vector3> _v3PosExts, float _fQuickness)
    {
        var d0 = _v3Poss[1] - _v3Poss[0];
        var d1 = _v3Poss[1] - _v3Poss[2];
        var s0 = Speed(d0.Length(), _fTimes[1] - _fTimes[0]);
        var s1 = Speed(d1.Length(), _fTimes[2] - _fTimes[1]);
        _v3PosExts[0] = _v3Poss[1] + VectorUtil.SafeNormalize(d0) * s0 * _fQuickness;
        _v3PosExts[1] = _v3Poss[2] + VectorUtil.SafeNormalize(d1) * s1 * _fQuickness;
    }

    /// <summary>Distance over duration; 0 when the duration is not positive.</summary>
    internal static float Speed(float _fDistance, float _fDuration) => _fDuration > 0 ? _fDistance / _fDuration : 0;

    /// <summary>The target with its component along the unit direction removed.</summary>
    public static Vector3 project(Vector3 _v3Dir, Vector3 _v3Target) => _v3Target - _v3Dir * Vector3.Dot(_v3Dir, _v3Target);

    /// <summary>
    /// Turn from unit vector <paramref name="_v3Start"/> to <paramref name="_v3End"/> in degrees, 0 to 360, clockwise
    /// seen from <paramref name="_v3Up"/>; 0 for equal vectors.
    /// </summary>
    public static float get_angle(Vector3 _v3Start, Vector3 _v3End, Vector3 _v3Up)
    {
        if (Vector3.DistanceSquared(_v3Start, _v3End) < 1e-10f)
            return 0;
        // rounding can push the dot product of nearly equal unit vectors past 1, where acos is NaN
        var dot = Math.Clamp(Vector3.Dot(_v3Start, _v3End), -1f, 1f);
        var angle = MathF.Acos(dot) * 180f / 3.1415927f;
        return Vector3.Dot(Vector3.Cross(_v3Start, _v3End), _v3Up) < 0 ? 360 - angle : angle;
    }

    /// <summary>Remainder with the quotient truncated toward zero: the sign follows <paramref name="_up"/>.</summary>
    public static float MOD(float _up, float _dn) => _up - (int)(_up / _dn) * _dn;

    /// <summary>Distance of <paramref name="_vPoint"/> from the line through <paramref name="_v3Pos"/> along the unit direction <paramref name="_v3Line"/>.</summary>
    public static float line_point_dist(Vector3 _v3Pos, Vector3 _v3Line, Vector3 _vPoint) =>
        Vector3.Cross(_vPoint - _v3Pos, _v3Line).Length();
}

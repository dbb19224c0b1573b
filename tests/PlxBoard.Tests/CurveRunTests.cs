/*
 * Checks the curve of a run along the ground, from a plain two-point chord to a three-point turn,
 * and the static maths helpers. The curves come from Straight and Corner, whose round numbers (10
 * units in 2 s, quickness 0.5) let expected values be worked out by hand. Rates are shares of the
 * segment's duration, and positions lie 0.2 above the key points. The second class calls the
 * helpers directly, without a curve.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class CurveRunTests
{
    /// <summary>
    /// A NaN in either vector makes the distance NaN, which fails the comparison, so it cannot pass
    /// as a match.
    /// </summary>
    private static void Near(Vector3 _v3Expected, Vector3 _v3Actual, float _fTol = 1e-4f) =>
        Assert.True(Vector3.Distance(_v3Expected, _v3Actual) <= _fTol, $"expected {_v3Expected}, got {_v3Actual}");

    private static PlxCurveRun Straight(Vector3 _v3To, float _fDuration = 2) =>
        new(2, [Vector3.Zero, _v3To], [0, _fDuration], 0.5f);

    // p0 (0,0,0) at 0 s, p1 (10,0,0) at 2 s, p2 (10,0,10) at 4 s: a right-angle turn at p1
    private static PlxCurveRun Corner(float _fT0 = 0, float _fT1 = 2, float _fT2 = 4) =>
        new(3, [Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)], [_fT0, _fT1, _fT2], 0.5f);

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1.5f, 10f)]   // clamped at the end
    [InlineData(-0.1f, -1f)]  // not clamped below: extrapolates backwards
    [InlineData(float.NaN, 10f)] // a segment without duration gives 0/0: the end, never NaN
    public void Straight_curve_points_lie_on_the_chord_at_pitch_height(float _fRate, float _fX)
    {
        Near(new Vector3(_fX, 0.2f, 0), Straight(new Vector3(10, 0, 0)).get_pos_rate(_fRate));
    }

    [Fact]
    public void Curved_segment_handles_are_speeds_times_quickness_and_the_curve_joins_its_key_points()
    {
        // Each handle is a segment's speed times the quickness: 10 units / 2 s · 0.5 = 2.5. The
        // first goes on past p1 in the incoming +x direction (10 + 2.5); the second steps back
        // from p2 against the outgoing +z direction (10 − 2.5).
        Span<Vector3> ext = stackalloc Vector3[2];
        PlxMath.GetExtPoint([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)], [0, 2, 4], ext, 0.5f);
        Near(new Vector3(12.5f, 0, 0), ext[0]);
        Near(new Vector3(10, 0, 7.5f), ext[1]);

        var c = Corner();
        Assert.Equal(3, c.m_nCount);
        // Of three points the curve stores just the segment from p1 to p2: p0 and its time shape
        // the first handle but are not kept in the arrays.
        Assert.Equal([2f, 4f], c.m_afTime);
        Assert.Equal([new Vector3(10, 0, 0), new Vector3(12.5f, 0, 0), new Vector3(10, 0, 7.5f), new Vector3(10, 0, 10)], c.m_av3Pos);
        Near(new Vector3(0, 0, 10), c.m_v3Direction);
        // Rate 0 is p1, not p0. At rate 0.25 a cubic Bezier over the four stored points weights
        // the first handle by 3 · 0.75² · 0.25 ≈ 0.42, which puts x near 11.05.
        Near(new Vector3(10, 0.2f, 0), c.get_pos_rate(0));
        Near(new Vector3(10, 0.2f, 10), c.get_pos_rate(1));
        // leaves its start in the incoming direction (+x) and swings out beyond x = 10 before turning
        Assert.True(c.get_pos_rate(0.25f).X > 10.5f);
    }

    [Fact]
    public void Curved_segment_leaves_in_the_incoming_direction_and_arrives_along_its_chord()
    {
        var c = Corner();
        // On unit vectors a tolerance of 0.05 allows about 3° of error.
        Near(new Vector3(0, 0, 1), c.get_left(0, out _), 0.05f);      // travelling +x: left is +z
        Near(new Vector3(-1, 0, 0), c.get_left(1, out _), 0.05f);     // travelling +z: left is −x
    }

    [Theory]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f, -1f)]
    public void Left_is_the_left_of_travel_in_left_handed_axes(float _fDx, float _fDy, float _fDz, float _fLx, float _fLy, float _fLz)
    {
        var c = Straight(new Vector3(_fDx, _fDy, _fDz) * 10);
        foreach (var r in new[] { 0f, 0.4f, 0.6f, 1f, 3f })
            Near(new Vector3(_fLx, _fLy, _fLz), c.get_left(r, out _));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    [InlineData(2f)] // past the end: the speed near the end of the segment
    public void Speed_is_units_per_second_along_the_curve(float _fRate)
    {
        Straight(new Vector3(10, 0, 0)).get_left(_fRate, out var speed);
        Assert.Equal(5f, speed, 3);
    }

    [Theory]
    [InlineData(8f, 15f)]
    [InlineData(20f, 20f)]
    [InlineData(40f, 25f)]
    public void Wing_points_lie_to_the_left_scaled_by_the_clamped_chord_length(float _fChord, float _fScale)
    {
        var c = Straight(new Vector3(_fChord, 0, 0));
        // The chord is clamped to 15 to 25: a chord of 8 counts as 15, so an offset of 0.1 lies
        // 1.5 units to the left. A negative offset goes to the right.
        Assert.Equal(_fScale, c.get_wing_with_param_(_fChord));
        Near(c.get_pos_rate(0.3f) + new Vector3(0, 0, 0.1f * _fScale), c.get_pos_wing_rate(0.3f, 0.1f));
        Near(c.get_pos_rate(0.7f) - new Vector3(0, 0, 0.05f * _fScale), c.get_pos_wing_rate(0.7f, -0.05f));
        Assert.Equal(Vector3.UnitY, c.get_normal(0.3f));
    }

    [Fact]
    public void Zero_duration_segments_give_speed_zero_and_handles_at_the_key_points()
    {
        // the incoming segment has no duration: its handle sits on the segment's start
        var c = Corner(2, 2, 4);
        Near(new Vector3(10, 0, 0), c.m_av3Pos[1]);
        Near(new Vector3(10, 0, 7.5f), c.m_av3Pos[2]);

        // the segment itself has no duration: the end handle sits on the end, and the speed is 0
        var z = Corner(0, 2, 2);
        Near(new Vector3(10, 0, 10), z.m_av3Pos[2]);
        // Dividing a time by the zero duration yields infinity or NaN, so such rates must give
        // finite results too.
        foreach (var r in new[] { 0f, 0.3f, 0.8f, 1f, float.PositiveInfinity, float.NaN })
        {
            var left = z.get_left(r, out var speed);
            Assert.Equal(0f, speed);
            Assert.True(float.IsFinite(left.X) && float.IsFinite(left.Z));
            var p = z.get_pos_rate(r);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
        }

        Straight(new Vector3(10, 0, 0), 0).get_left(0.5f, out var s);
        Assert.Equal(0f, s);
    }

    [Fact]
    public void Rebuilding_in_place_switches_between_straight_and_curved()
    {
        var c = Corner();
        // The shorter build has to shrink the arrays as well, or old handles would remain behind
        // the two points.
        c.build(2, [new Vector3(1, 0, 1), new Vector3(3, 0, 1)], [5, 6], 0.5f);
        Assert.Equal(2, c.m_nCount);
        Assert.Equal(2, c.m_av3Pos.Length);
        Assert.Equal([5f, 6f], c.m_afTime);
        Near(new Vector3(2, 0.2f, 1), c.get_pos_rate(0.5f));
        c.build(3, [Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)], [0, 2, 4], 0.5f);
        Near(new Vector3(12.5f, 0, 0), c.m_av3Pos[1]);
    }
}

public sealed class PlxMathTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 270f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void Angles_run_clockwise_seen_from_above(float _fAx, float _fAy, float _fAz, float _fBx, float _fBy, float _fBz, float _fDeg)
    {
        // The angle runs from the first vector to the second about the given axis, over the full
        // circle, so swapping the vectors turns 90 into 270.
        Assert.Equal(_fDeg, PlxMath.get_angle(new Vector3(_fAx, _fAy, _fAz), new Vector3(_fBx, _fBy, _fBz), Vector3.UnitY), 3);
    }

    [Fact]
    public void Nearly_equal_directions_give_an_angle_near_zero_never_nan()
    {
        for (var i = 0; i < 2000; i++)
        {
            // The pairs are 2e-5 rad (about 0.001°) apart and go almost once round the circle.
            // Rounding can lift the dot product of such unit vectors above 1, where an arc cosine
            // is NaN, or flip the sign of the turn, so values just under 360 are accepted. NaN
            // fails both comparisons.
            var a = i * 0.0031f;
            var u = Vector3.Normalize(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
            var v = Vector3.Normalize(new Vector3(MathF.Sin(a + 2e-5f), 0, MathF.Cos(a + 2e-5f)));
            var angle = PlxMath.get_angle(u, v, Vector3.UnitY);
            Assert.True(angle < 0.1f || angle > 359.9f, $"angle {angle} at {a}");
        }
    }

    [Theory]
    [InlineData(7.5f, 2f, 1.5f)]
    [InlineData(-7.5f, 2f, -1.5f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(1f, 4f, 1f)]
    public void MOD_truncates_the_quotient_toward_zero(float _fUp, float _fDn, float _fExpected)
    {
        // −7.5 / 2 = −3.75 is cut to −3, which leaves −1.5; rounding down to −4 would give 0.5.
        Assert.Equal(_fExpected, PlxMath.MOD(_fUp, _fDn), 5);
    }

    [Fact]
    public void Bezier_project_and_line_distance()
    {
        Assert.Equal(1.5f, PlxMath.BezierCurve([0, 1, 2, 3], 0.5f), 5);
        // The last control point alone counts here, with weight 0.5³ = 1/8.
        Assert.Equal(1f, PlxMath.BezierCurve([0, 0, 0, 8], 0.5f), 5);
        Assert.Equal(4f, PlxMath.BezierCurve([4, -9, 7, 3], 0f), 5);
        Assert.Equal(3f, PlxMath.BezierCurve([4, -9, 7, 3], 1f), 5);
        // The first argument is the plane's normal, so the x part is removed.
        Assert.Equal(new Vector3(0, 4, 5), PlxMath.project(Vector3.UnitX, new Vector3(3, 4, 5)));
        // Seen along the line, the point is off by (3, 4), hence 5; its x does not matter.
        Assert.Equal(5f, PlxMath.line_point_dist(new Vector3(1, 0, 0), Vector3.UnitX, new Vector3(6, 3, 4)), 5);
    }
}

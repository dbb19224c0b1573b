/*
 * Checks the curve of a ball that rolls or flies, built from a start, an end, a key point type, a
 * curl and a minimum flight time. Building settles the flight time and the axes, which the tests
 * read beside the position, wing and normal queries. A minimum time of 1 is passed where seconds
 * and rates should coincide, and 0 where the chord's length should decide. Expected heights
 * include a lift of 0.2 above the path.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class CurveThrowTests
{
    private static void Near(Vector3 _v3Expected, Vector3 _v3Actual, float _fTol = 1e-3f) =>
        Assert.True(Vector3.Distance(_v3Expected, _v3Actual) <= _fTol, $"expected {_v3Expected}, got {_v3Actual}");

    private static void Finite(Vector3 _v3) =>
        Assert.True(float.IsFinite(_v3.X) && float.IsFinite(_v3.Y) && float.IsFinite(_v3.Z), $"not finite: {_v3}");

    /// <summary>
    /// Between chords of 2 and 35 units the time rises linearly from 0.2 s to 1.5 s: a chord of 10
    /// gives 0.2 + 8/33 · 1.3 = 0.51515. The minimum can lengthen that time but not shorten it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.2f)]
    [InlineData(2f, 0f, 0.2f)]
    [InlineData(18.5f, 0f, 0.85f)]
    [InlineData(35f, 0f, 1.5f)]
    [InlineData(50f, 0f, 1.5f)]
    [InlineData(10f, 2f, 2f)]              // stretched to the minimum
    [InlineData(10f, 0.3f, 0.51515f)]      // a minimum below the length rule changes nothing
    [InlineData(10f, 0f, 0.51515f)]
    [InlineData(10f, -1f, 0.51515f)]
    public void Flight_time_grows_with_the_chord_within_bounds(float _fLen, float _fTimeMin, float _fExpected)
    {
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(0, 0, _fLen), 1, 0, _fTimeMin);
        Assert.Equal(_fExpected, c.get_time_len(), 4);
        Assert.Equal(_fExpected, c.m_fTimeLen, 4);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Key_point_types_two_and_above_fly(int _nType, int _nExpected)
    {
        Assert.Equal(_nExpected, new PlxCurveThrow(Vector3.Zero, new Vector3(10, 0, 0), _nType, 0, 0).m_nType);
    }

    [Theory]
    [InlineData(1, 1f)] // along the ground: keeps the start height
    [InlineData(2, 3f)] // through the air: lands at the end height
    [InlineData(3, 3f)]
    public void The_flight_ends_at_the_end_point_and_stays_there(int _nType, float _fEndY)
    {
        // The end lies 2 units above the start to tell the two kinds of path apart: type 1 ignores
        // the rise and ends at 1 + 0.2.
        var c = new PlxCurveThrow(new Vector3(0, 1, 0), new Vector3(10, 3, 5), _nType, 0, 0);
        var T = c.get_time_len();
        var expected = new Vector3(10, _fEndY + 0.2f, 5);
        Near(expected, c.get_pos(T));
        Near(expected, c.get_pos(T + 1));
        Near(expected, c.get_pos_rate(1));
        Near(expected, c.get_pos_rate(2));
        Near(new Vector3(0, 1.2f, 0), c.get_pos(0));
    }

    [Fact]
    public void A_ball_through_the_air_peaks_at_half_time_under_gravity()
    {
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(20, 0, 0), 2, 0, 1);
        Assert.Equal(1f, c.get_time_len());
        // The ball falls for half of the 1 s flight, so the peak is 0.5 · 19.6 · 0.5² = 2.45, plus
        // the lift of 0.2.
        Assert.Equal(2.65f, c.get_pos(0.5f).Y, 3);
        Assert.True(c.get_pos(0.4f).Y < 2.65f && c.get_pos(0.6f).Y < 2.65f);
        Near(Vector3.UnitY, c.m_v3Up);
        Near(new Vector3(0, 0, 1), c.m_v3Left); // left of +x in left-handed axes
        // An arc 2.45 high over a chord of 20 is about 0.8 longer than the chord.
        Assert.True(c.get_len() > 20.5f);
    }

    [Fact]
    public void Along_the_ground_the_ball_slows_down_under_drag()
    {
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(10, 0, 0), 1, 0, 1);
        // With the speed decaying as e^(−0.2t), the distance covered grows as 1 − e^(−0.2t).
        // Dividing by its value for the full 1 s makes the ball reach the end exactly; at half
        // time it has done 52.5 % of the way.
        var share = (1 - MathF.Exp(-0.1f)) / (1 - MathF.Exp(-0.2f));
        Assert.Equal(0.525f, share, 3);
        Near(new Vector3(10 * share, 0.2f, 0), c.get_pos(0.5f));
        Assert.Equal(10f, c.get_len(), 1);
    }

    [Fact]
    public void A_tilted_flight_plane_leans_toward_the_top_of_the_arc()
    {
        // uphill to a raised end: the plane's up is perpendicular to the chord and points above it
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(20, 5, 0), 2, 0, 1);
        // The unit perpendicular of (20, 5) is (−0.243, 0.970), hence the bound of 0.9 on Y. The
        // side axis stays level although the chord climbs.
        var dir = Vector3.Normalize(c.m_v3Direction);
        Assert.Equal(0f, Vector3.Dot(c.m_v3Up, dir), 4);
        Assert.True(c.m_v3Up.Y > 0.9f);
        Assert.Equal(1f, c.m_v3Up.Length(), 4);
        Assert.Equal(1f, c.m_v3Side.Length(), 4);
        Assert.Equal(0f, c.m_v3Side.Y, 4);
    }

    [Fact]
    public void Normals_stand_on_the_flight_path()
    {
        var ground = new PlxCurveThrow(Vector3.Zero, new Vector3(10, 0, 4), 1, 0, 0);
        foreach (var r in new[] { 0f, 0.3f, 0.5f, 1f, 1.5f })
            Assert.Equal(Vector3.UnitY, ground.get_normal(r));

        var air = new PlxCurveThrow(Vector3.Zero, new Vector3(20, 0, 0), 2, 0, 1);
        Near(Vector3.UnitY, air.get_normal(0.5f), 0.05f);
        foreach (var r in new[] { 0.1f, 0.3f, 0.7f, 0.9f })
        {
            var n = air.get_normal(r);
            // the chord over the next (or, past half way, the previous) hundredth of the flight
            var tangent = r < 0.5f ? air.get_pos_rate(r + 0.01f) - air.get_pos_rate(r) : air.get_pos_rate(r) - air.get_pos_rate(r - 0.01f);
            // Without curl the path stays in one vertical plane, so the normal must be square to
            // both the tangent and the left axis.
            Assert.Equal(1f, n.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(n, Vector3.Normalize(tangent)), 3);
            Assert.Equal(0f, Vector3.Dot(n, air.m_v3Left), 3);
        }
        Assert.True(air.get_normal(0.1f).X < 0 && air.get_normal(0.9f).X > 0); // leans back on the way up
    }

    [Fact]
    public void Wing_points_lie_to_the_left_and_a_further_lift_above()
    {
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(10, 0, 0), 1, 0, 1);
        // The flight lasts 1 s, so time 0.5 and rate 0.5 name the same point. The chord of 10 is
        // scaled as 15 and the one of 40 below as 25, as for a run.
        var p = c.get_pos(0.5f);
        Near(p + new Vector3(0, 0.2f, 0.1f * 15), c.get_pos_wing(0.5f, 0.1f));
        Near(p + new Vector3(0, 0.2f, -0.1f * 15), c.get_pos_wing_rate(0.5f, -0.1f));
        var far = new PlxCurveThrow(Vector3.Zero, new Vector3(40, 0, 0), 1, 0, 0);
        Near(far.get_pos(0.2f) + new Vector3(0, 0.2f, 0.1f * 25), far.get_pos_wing(0.2f, 0.1f));
    }

    [Fact]
    public void Curl_bends_the_ball_to_the_left_of_the_chord()
    {
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(10, 0, 0), 1, 2, 1);
        Near(new Vector3(0, 0, 1), c.m_v3Side);
        // After 0.5 s a curl of 2 gives 1 − 0.25 = 0.75 units toward the side axis.
        Assert.Equal(2 * 0.5f - 2 * 0.25f * 0.5f, c.get_pos(0.5f).Z, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_chord_of_length_zero_stays_on_the_spot_with_finite_results(int _nType)
    {
        var at = new Vector3(3, 0, -4);
        var c = new PlxCurveThrow(at, at, _nType, 0, 0);
        Assert.Equal(0.2f, c.get_time_len());
        // A chord without length has no direction to normalise, so these axes must be zero
        // vectors; NaN here would spread into the wing points and normals.
        Assert.Equal(Vector3.Zero, c.m_v3Side);
        Assert.Equal(Vector3.Zero, c.m_v3Left);
        foreach (var r in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            var p = c.get_pos_rate(r);
            Finite(p);
            Assert.Equal(at.X, p.X, 5);
            Assert.Equal(at.Z, p.Z, 5);
            Finite(c.get_normal(r));
            Finite(c.get_pos_wing_rate(r, 0.1f));
        }
        Assert.True(float.IsFinite(c.get_len()));
        var top = c.get_pos_rate(0.5f).Y;
        if (_nType == 2)
            Assert.True(top > 0.29f); // rises and falls on the spot: 0.5 · 19.6 · 0.1² above the lift
        else
            Assert.Equal(0.2f, top, 5);
        Assert.Equal(0.2f, c.get_pos_rate(1).Y, 4);
    }

    [Fact]
    public void Rebuilding_in_place_gives_the_same_flight_as_a_new_curve()
    {
        // The first build differs in place, length and type, so an axis, time or type left over
        // from it would show against the fresh curve.
        var c = new PlxCurveThrow(Vector3.Zero, new Vector3(30, 0, 0), 2, 0, 0);
        c.build(new Vector3(1, 0, 2), new Vector3(11, 0, 2), 1, 0, 1);
        var fresh = new PlxCurveThrow(new Vector3(1, 0, 2), new Vector3(11, 0, 2), 1, 0, 1);
        Assert.Equal(fresh.m_v3Up, c.m_v3Up);
        Assert.Equal(fresh.m_nType, c.m_nType);
        Assert.Equal(fresh.get_time_len(), c.get_time_len());
        Assert.Equal(fresh.get_pos(0.3f), c.get_pos(0.3f));
    }
}

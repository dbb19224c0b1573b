/*
 * Checks two pieces of path drawing: the timed key-point track of SceneTrajectory and the arrow
 * mesh that PathArrow builds along a curve. The track tests mostly start from TrackAt, then look
 * up segments, interpolate positions, edit points or resolve collider ids. The arrow tests feed
 * StraightCurve to PathArrow.Build, so that vertices, normals and triangle indices can be worked
 * out by hand. Hit-testing reads the static Scene.ms_fTimeCurrent, so the test sets it before each
 * lookup that depends on it.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class TrajectoryTests : BoardFixture
{
    /// <summary>
    /// Places each key point at x = 5 * time, so a time of 3 gives x = 15. Times are added in the
    /// order given; no arguments leave an initialised but empty track.
    /// </summary>
    private static SceneTrajectory TrackAt(params float[] _afTimes)
    {
        var t = new SceneTrajectory();
        t.init();
        foreach (var time in _afTimes)
            t.CtrPosAdd(new Vector3(time * 5, 0, 0), time, 0);
        return t;
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1.9f, 0)]
    [InlineData(2f, 1)]
    [InlineData(3.9f, 1)]
    [InlineData(4f, 2)]
    [InlineData(9f, 2)]
    public void Segment_lookup_finds_the_key_point_whose_segment_holds_the_time(float _fTime, int _nExpected)
    {
        // A key point's own time belongs to the segment it starts: 1.9 is still in segment 0, 2 is
        // already in 1. Times outside the track clamp to the first or last index.
        Assert.Equal(_nExpected, TrackAt(0, 2, 4).GetIndex(_fTime));
    }

    [Fact]
    public void A_single_key_point_is_every_segment()
    {
        var t = TrackAt(3);
        Assert.Equal(0, t.GetIndex(-5f));
        Assert.Equal(0, t.GetIndex(7f));
        Assert.Equal(new Vector3(15, 0, 0), t.GetPos(0));
    }

    [Theory]
    [InlineData(3f, 5f)]
    [InlineData(1f, -5f)] // before the first key point: extrapolated along the first segment
    [InlineData(5f, 10f)] // after the last: held there
    [InlineData(4f, 10f)]
    public void Position_is_interpolated_in_a_straight_line(float _fTime, float _fX)
    {
        var t = new SceneTrajectory();
        t.init();
        // Ten units over two seconds: time 1 has rate (1 - 2) / (4 - 2) = -0.5, hence x = -5,
        // while time 5 stops at x = 10.
        t.CtrPosAdd(Vector3.Zero, 2, 0);
        t.CtrPosAdd(new Vector3(10, 0, 0), 4, 0);
        AssertNear(new Vector3(_fX, 0, 0), t.GetPos(_fTime));
    }

    [Fact]
    public void Key_points_sharing_a_time_give_their_position_instead_of_nan()
    {
        var t = new SceneTrajectory();
        t.init();
        t.CtrPosAdd(new Vector3(1, 0, 0), 0, 0);
        t.CtrPosAdd(new Vector3(1, 0, 0), 0, 0);
        // Time -1 falls to the first segment, whose duration is 0; plain interpolation would
        // divide by that and multiply the infinite rate by a zero distance, giving NaN.
        AssertNear(new Vector3(1, 0, 0), t.GetPos(-1));
    }

    [Fact]
    public void Track_edits_mark_the_object_for_a_redraw_but_comments_do_not()
    {
        var t = TrackAt(0, 2, 4);
        t.m_bUpdated = false;
        // Index -1 addresses the last key point, which is why the comment is read back at index 2.
        t.ctr_comment_set(-1, "go");
        Assert.Equal("go", t.CtrGet(2).m_strComment);
        Assert.False(t.m_bUpdated);

        t.CtrPosInsert(1, new Vector3(7, 0, 0), 1, 3);
        Assert.True(t.m_bUpdated);
        Assert.Equal([0f, 1f, 2f, 4f], t.m_stlVCtrPoints.Select(p => p.fTime));
        Assert.Equal(3, t.CtrPosGetType(1));

        t.m_bUpdated = false;
        // Replaces a point instead of adding one: the last time turns from 4 into 8, and removing
        // one of the four points afterwards leaves three.
        t.CtrSet(new StTrajectoryCtr(Vector3.One, 8, 2));
        Assert.Equal(8f, t.CtrPosGetTime(3));
        Assert.True(t.m_bUpdated);
        t.CtrPosRemove(0);
        Assert.Equal(3, t.CtrPosCount());
    }

    [Fact]
    public void Base_minimum_time_is_the_time_of_the_key_point_clamped_to_the_track()
    {
        // The argument is an index, not a time: 7 clamps to the last point, at time 4, and an
        // empty track gives 0.
        Assert.Equal(4f, TrackAt(0, 2, 4).time_get_minimum(7));
        Assert.Equal(2f, TrackAt(0, 2, 4).time_get_minimum(1));
        Assert.Equal(0f, TrackAt().time_get_minimum(0));
    }

    [Fact]
    public void Hit_test_maps_colliders_to_points_and_the_position_marker_to_the_current_segment()
    {
        var t = TrackAt(0, 2, 4);
        // Collider ids run parallel to the key points, so 502, second in the list, means index 1.
        // Read as a time, 502 would give the last index, 2.
        t.m_stlColliderIDs.AddRange([501, 502, 503]);
        t.m_nColliderTime = 600;
        t.m_nColliderModel = 601;
        Scene.ms_fTimeCurrent = 3;

        Assert.Equal(1, t.GetIndex(502));
        Assert.Equal(1, t.m_nIndexSelected);
        Assert.Equal(1, t.GetIndex(600)); // current time 3 lies in the segment of key point 1
        Scene.ms_fTimeCurrent = 4.5f;
        Assert.Equal(2, t.GetIndex(601));
        // An unknown id also clears the selection left by the earlier hits.
        Assert.Equal(-1, t.GetIndex(999));
        Assert.Equal(-1, t.m_nIndexSelected);
    }

    /// <summary>A straight segment along +x; its left is +z.</summary>
    private sealed class StraightCurve(float _fLength, bool _bDoubleSided) : IPathArrowCurve
    {
        public Vector3 Position(float _fRate) => new(_fRate * _fLength, 0, 0);
        public Vector3 WingPosition(float _fRate, float _fWidth) => new(_fRate * _fLength, 0, _fWidth);
        /// <summary>
        /// Carries the rate in Z, so a test can read from a stored normal where on the curve it was
        /// taken; it isn't of unit length.
        /// </summary>
        public Vector3 Normal(float _fRate) => new(0, 1, _fRate);
        public bool DoubleSided => _bDoubleSided;
    }

    [Theory]
    [InlineData(10f, 1f, false, 24, 20)]
    [InlineData(10f, 1f, true, 24, 40)]
    [InlineData(1f, 1f, false, 8, 4)]
    [InlineData(0.1f, 1f, false, 8, 4)]
    // a 40 m run at the 3D view's 0.02 m step: capped at 64 shaft and 16 head steps
    [InlineData(40f, 0.02f, false, 164, 160)]
    public void Path_arrow_has_the_vertex_and_triangle_counts_of_its_length(float _fLength, float _fStep, bool _bTwo, int _nVerts, int _nTris)
    {
        var mesh = new Mesh();
        // With N shaft and H head steps there are 2N + 2H + 4 vertices: the start, N shaft pairs,
        // two barbs, H head pairs and the tip. Triangles number 2N + 2H, doubled for a two-sided
        // curve. Length 10 at step 1 gives N = 8 and H = 2, so 24 and 20; short arrows keep one
        // step of each.
        PathArrow.Build(mesh, new StraightCurve(_fLength, _bTwo), _fLength, _fStep);
        Assert.Equal(_nVerts, mesh.VertexCount);
        Assert.Equal(_nVerts, mesh.Normals.Count);
        Assert.Equal(_nVerts, mesh.UV.Count);
        Assert.Equal(_nTris, mesh.TriangleCount);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, _nVerts - 1));
        Assert.All(mesh.UV, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void Path_arrow_widens_along_the_shaft_sticks_out_at_the_barbs_and_narrows_to_the_tip()
    {
        var mesh = new Mesh();
        PathArrow.Build(mesh, new StraightCurve(1, true), 1, 1);
        var S = Scene.ms_fLineScale;
        // Pairs list the +z side first. S scales the widths only; x is the rate times the length
        // of 1.
        Vector3[] expected =
        [
            Vector3.Zero,
            new(0.8f, 0, 0.05f * S), new(0.8f, 0, -0.05f * S),   // shaft end
            new(0.78f, 0, 0.08f * S), new(0.78f, 0, -0.08f * S), // barbs
            new(0.8f, 0, 0.07f * S), new(0.8f, 0, -0.07f * S),   // head base
            new(1, 0, 0),
        ];
        for (var i = 0; i < expected.Length; i++)
            AssertNear(expected[i], mesh.Vertices[i]);
        // normals are taken at each vertex's own rate
        Assert.Equal([0f, 0.8f, 0.8f, 0.78f, 0.78f, 0.8f, 0.8f, 1f], mesh.Normals.Select(n => n.Z));
        // each triangle followed by its flip
        Assert.Equal([0, 1, 2, 1, 0, 2, 2, 6, 4, 6, 2, 4, 5, 1, 3, 1, 5, 3, 6, 5, 7, 5, 6, 7], mesh.Triangles);
    }

    [Fact]
    public void Path_arrow_head_steps_join_up_in_order()
    {
        var mesh = new Mesh();
        PathArrow.Build(mesh, new StraightCurve(10, false), 10, 1); // N = 8, H = 2
        // shaft step 2, then the second head step between head pairs (19, 20) and (21, 22)
        Assert.Equal([2, 3, 4, 1, 3, 2], mesh.Triangles.Skip(3).Take(6));
        // Skips 17 triangles: one at the start, two for each of the seven further shaft steps and
        // two for the barbs.
        Assert.Equal([20, 21, 22, 19, 21, 20], mesh.Triangles.Skip(3 * 17).Take(6));
        Assert.Equal([22, 21, 23], mesh.Triangles.Skip(3 * 19));
        // Vertex 21 is halfway along the head, at rate 0.9, so the base half-width of 0.07 has
        // shrunk to 0.035.
        AssertNear(new Vector3(9, 0, 0.035f * Scene.ms_fLineScale), mesh.Vertices[21]);
    }
}

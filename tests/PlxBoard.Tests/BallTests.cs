/*
 * Pins down how a ball built from the real template behaves for key points given in the test: its
 * position, arrow, markers, comment, allocations and the fading of figures in front of it. Ball
 * creates the trajectory and adds the keys; At sets Scene's static time and runs one frame, and
 * the assertions read what that frame left. Changes to the track therefore show only after the
 * next At. Scene and UxCamera hold static state, which works because the assembly runs its tests
 * one after another.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real ball template in a headless world with the label container, at a board time the test sets.</summary>
public sealed class BallTests : IDisposable
{
    private readonly UxTextWorld _w = new();
    private readonly BridgeFixture _f;

    public BallTests() => _f = _w.F;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The tuple gives x and z on the ground, with the height fixed at 0. The type belongs to the
    /// flight that leaves the key, so the last key's type starts no flight.
    /// </summary>
    private SceneBall Ball(params (float x, float z, float t, int type)[] _keys)
    {
        var ball = (SceneBall)Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        foreach (var (x, z, t, type) in _keys)
            ball.CtrPosAdd(new Vector3(x, 0, z), t, type);
        return ball;
    }

    private void At(float _fTime)
    {
        Scene.ms_fTimeCurrent = _fTime;
        _f.Frames(1);
    }

    private static Mesh Arrow(SceneBall _ball) => _ball.GetComponent<MeshRenderer>()!.Mesh!;

    [Fact]
    public void One_key_point_holds_the_ball_with_one_marker_and_no_arrow()
    {
        var ball = Ball((5, 3, 0, 1));
        At(4);
        // With a single key there is no flight, so the ball takes the key's own height of 0 and
        // not the 0.2 it has on a ground pass.
        Assert.Equal(new Vector3(5, 0, 3), ball.PosCurrent());
        Assert.Equal(new Vector3(5, 0, 3), SceneBall.ms_v3PosLast);
        Assert.Equal(new Vector3(5, 0, 3), ball.m_objModel!.Position);
        Assert.Single(ball.m_stlVCtrObjects);
        Assert.Single(ball.m_stlColliderIDs);
        Assert.Equal(0, Arrow(ball).VertexCount);
        Assert.False(ball.m_bUpdated);
    }

    [Theory]
    // a ground pass stretched to the 2 s between its key points has covered this share of the chord at 1 s
    [InlineData(1f, 5.4983f, 0.2f)]
    // after the last key point the ball lies at the end of the last flight
    [InlineData(7f, 10f, 0.2f)]
    [InlineData(0f, 0f, 0.2f)]
    public void The_ball_follows_the_flight_of_its_segment(float _fNow, float _fX, float _fY)
    {
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 1));
        At(_fNow);
        // At half the time the ball has covered 5.4983 of 10 units, more than half, because a
        // ground pass slows down on its way. At 7 s, long after the key at 2 s, it stays at x =
        // 10.
        Assert.Equal(_fX, ball.PosCurrent().X, 3);
        Assert.Equal(_fY, ball.PosCurrent().Y, 3);
        Assert.Equal(0f, ball.PosCurrent().Z, 4);
    }

    [Fact]
    public void A_lofted_pass_rises_between_its_key_points()
    {
        var ball = Ball((0, 0, 0, 2), (20, 0, 1, 1));
        var heights = new List<float>();
        // Quarter steps are exact in binary, so the loop reaches 1 without rounding and gives five
        // heights: index 2 is the middle of the flight and index 4 its end.
        for (var t = 0f; t <= 1f; t += 0.25f)
        {
            At(t);
            heights.Add(ball.PosCurrent().Y);
        }
        Assert.True(heights[2] > 1, string.Join(", ", heights));
        Assert.Equal(0.2f, heights[0], 3);
        Assert.Equal(0.2f, heights[4], 2);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void The_segment_type_chooses_the_arrow(int _nType, bool _bArrow, bool _bArc)
    {
        var ball = Ball((0, 0, 0, _nType), (20, 0, 2, 1));
        At(0.5f);
        var mesh = Arrow(ball);
        Assert.Equal(_bArrow, mesh.VertexCount > 0);
        // A dribble has an empty mesh, and Max over no vertices would throw.
        if (!_bArrow)
            return;
        Assert.Equal(_bArc, mesh.Vertices.Max(v => v.Y) > 1);
        // The ground arrow is flat, with its normals straight up; on the arc at least some lean
        // away.
        Assert.Equal(!_bArc, mesh.Normals.All(n => n == Vector3.UnitY));
    }

    [Fact]
    public void The_arrow_moves_on_with_the_play_to_the_next_flight()
    {
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 2), (30, 0, 4, 1));
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;
        At(1);
        Assert.True(Arrow(ball).Vertices.Max(v => v.Y) < 1);
        // The change flag is already cleared, so the new arrow at 3 s has to come from the time
        // passing into the next segment.
        Assert.False(ball.m_bUpdated);
        At(3); // no track change: the lofted pass now in flight shows its own arc
        Assert.True(Arrow(ball).Vertices.Max(v => v.Y) > 1);
        // The second flight starts at x = 10. Vertices below 9 would be left over from the first
        // arrow.
        Assert.True(Arrow(ball).Vertices.Min(v => v.X) >= 9);
    }

    [Theory]
    [InlineData(true, 0f, 5f, 1f)]
    [InlineData(false, 0.025f, 1.6f, 0.4f)]
    [InlineData(false, -0.025f, 1.6f, 0.4f)]
    public void Key_point_markers_keep_their_size_rule(bool _b3D, float _fZoom, float _fSide, float _fHeight)
    {
        // In 3D the size is fixed whatever the zoom. In 2D it follows the zoom's magnitude, so
        // 0.025 and -0.025 both give 1.6 by 0.4.
        UxCamera.ms_b3DMode = _b3D;
        UxCamera.ms_fZoom = _fZoom;
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 1), (10, 10, 4, 1));
        At(1);
        Assert.Equal(3, ball.m_stlVCtrObjects.Count);
        foreach (var m in ball.m_stlVCtrObjects)
            Assert.Equal(new Vector3(_fSide, _fHeight, _fSide), m.LocalScale);
        Assert.Equal(new Vector3(10, 0, 10), ball.m_stlVCtrObjects[2].Position);
        // the markers' colliders select the key points
        var hit = ball.m_stlVCtrObjects[1].GetComponentInChildren<Collider>()!.InstanceId;
        Assert.Equal(1, ball.GetIndex(hit));
    }

    [Fact]
    public void A_track_change_places_the_same_markers_again_and_drops_the_surplus()
    {
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 1), (10, 10, 4, 1));
        At(0);
        // A copy, because the ball changes its own list. After moving key 1 and removing key 2,
        // the first two nodes must be the same objects and the third destroyed.
        var markers = ball.m_stlVCtrObjects.ToArray();
        ball.CtrPosSet(1, new Vector3(12, 0, 3));
        ball.CtrPosRemove(2);
        At(0);
        Assert.Equal(markers[..2], ball.m_stlVCtrObjects);
        Assert.Equal(new Vector3(12, 0, 3), markers[1].Position);
        Assert.True(markers[2].IsDestroyed);
        // The collider ids run parallel to the markers, and GetIndex turns an id into a key index.
        // A surplus id left behind would select a key that is gone.
        Assert.Equal(markers[..2].Select(m => m.GetComponentInChildren<Collider>()!.InstanceId), ball.m_stlColliderIDs);
        ball.CtrPosAdd(new Vector3(20, 0, 0), 4, 1);
        At(0);
        Assert.Equal(3, ball.m_stlVCtrObjects.Count);
        Assert.Equal(new Vector3(20, 0, 0), ball.m_stlVCtrObjects[2].Position);
        Assert.Equal(2, ball.GetIndex(ball.m_stlVCtrObjects[2].GetComponentInChildren<Collider>()!.InstanceId));
    }

    [Fact]
    public void During_play_a_track_change_removes_the_markers()
    {
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 1));
        At(0);
        Assert.Equal(2, ball.m_stlVCtrObjects.Count);
        var old = ball.m_stlVCtrObjects[0];
        // While playing, a changed track clears the markers instead of placing them again, so none
        // shows for the new key either.
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;
        ball.CtrPosAdd(new Vector3(20, 0, 0), 4, 1);
        At(0.5f);
        Assert.Empty(ball.m_stlVCtrObjects);
        Assert.Empty(ball.m_stlColliderIDs);
        Assert.True(old.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    public void The_shortest_flight_depends_on_the_distance_only(int _nTypeA, int _nTypeB)
    {
        var ball = Ball((0, 0, 0, _nTypeA), (18.5f, 0, 9, _nTypeB));
        // Index 1 means the flight from key 0 to key 1: 18.5 units need 0.85 s, whatever the types
        // and the 9 s between the keys. No flight ends at key 0, and key 2 does not exist, so both
        // give 0.
        Assert.Equal(0.85f, ball.time_get_minimum(1), 4);
        Assert.Equal(0f, ball.time_get_minimum(0));
        Assert.Equal(0f, ball.time_get_minimum(2));
    }

    [Fact]
    public void The_comment_of_the_current_key_point_shows_above_the_ball()
    {
        var ball = Ball((0, 0, 0, 1), (10, 0, 2, 1));
        ball.ctr_comment_set(0, "Switch play");
        At(1);
        var label = ball.m_txtComment;
        Assert.True(label.m_objText!.ActiveSelf);
        Assert.Equal("Switch play", label.m_txtText!.Text);
        // The key reached at exactly 2 s counts as the current one, and without a comment it hides
        // the label.
        At(2); // exactly at a key point without a comment
        Assert.False(label.m_objText.ActiveSelf);
        At(3); // past the last key point nothing matches: shown, empty
        Assert.True(label.m_objText.ActiveSelf);
        Assert.Equal("", label.m_txtText.Text);
    }

    [Fact]
    public void Without_key_points_marker_model_and_comment_hide()
    {
        var ball = Ball((0, 0, 0, 1));
        At(0);
        // The first frame with the key creates the model and the marker, so the next one has
        // something to hide.
        ball.CtrPosClear();
        At(0);
        Assert.False(ball.m_objModel!.ActiveSelf);
        Assert.False(ball.m_objCtrTime!.ActiveSelf);
        Assert.Empty(ball.m_stlVCtrObjects);
    }

    [Fact]
    public void Steady_frames_of_a_flying_ball_allocate_nothing()
    {
        // what the world's frame costs without the ball (the engine pump) is not the ball's
        for (var i = 0; i < 30; i++)
            At(0);
        // The counter covers this thread alone. The 30 frames before it let one-time allocations
        // happen outside the measurement.
        var empty = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            At(0);
        var baseline = GC.GetAllocatedBytesForCurrentThread() - empty;

        var ball = Ball((0, 0, 0, 2), (20, 0, 2, 1), (30, 5, 3, 1));
        // Both keys carry the same comment, so the label's text does not change when the ball
        // passes from one to the next.
        ball.ctr_comment_set(0, "Cross");
        ball.ctr_comment_set(1, "Cross");
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;
        At(0.1f);
        // These frames absorb what the ball builds once, such as its first arrow and label, before
        // counting starts.
        for (var i = 0; i < 5; i++)
            At(0.2f + i * 0.01f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            At(0.3f + i * 0.04f);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used <= baseline, $"{used} bytes with the ball, {baseline} without");
    }

    [Fact]
    public void A_figure_between_the_3D_camera_and_the_ball_fades_out()
    {
        // Camera at z = -20, figure at -10 and ball at 0, so the figure stands between the two.
        var camNode = _f.World.CreateNode(UxCamera.Camera3DName);
        camNode.Position = new Vector3(0, 2, -20);
        camNode.AddComponent<Camera>();
        var fader = camNode.AddComponent<ObstructionFader>();
        var ball = Ball((0, 0, 0, 1));
        var figure = Node.Instantiate(BoardTemplates.Shared.ModelHome, null, _f.World);
        figure.SetActive(true);
        figure.Position = new Vector3(0, 0, -10);
        figure.LocalScale = new Vector3(Scene.ms_fPlayerScale);
        At(0);
        // After its first frame the ball has put its model among the fader's targets; the fader
        // clears the view to those.
        Assert.Contains(ball.m_objModel!, fader.Targets);
        // The tint fades over several frames, so it is given 30 before being compared.
        for (var i = 0; i < 30; i++)
            At(0);
        var tints = new List<MeshRenderer>();
        figure.GetComponentsInChildren(tints);
        Assert.All(tints, r => Assert.True(r.Tint.A < 0.5f, $"{r.Node.Name} at {r.Tint.A}"));
        // the ball itself stays opaque
        var own = new List<MeshRenderer>();
        ball.m_objModel!.GetComponentsInChildren(own);
        Assert.All(own, r => Assert.Equal(1f, r.Tint.A));
    }
}

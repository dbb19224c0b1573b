/*
 * Tests how a player turns its key points into a figure, an arrow, labels, rings and animator
 * values, and how its key points stay paired with their link records. A test creates players with
 * Player, then calls At to set the board's time and run one world frame, and reads the resulting
 * nodes and meshes. Nothing visible changes between those frames, so a change to the track or to a
 * view flag needs another At before its drawing is checked. Tests of the key point lists alone
 * skip the frame. Time, flags and the ball's position are static, which is why the board is reset
 * before and after each test.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Players from the board's real templates in a headless world; each test sets the board's time and steps the
/// world, so the player's own set-up and per-frame update run.
/// </summary>
public sealed class PlayerFigureTests : IDisposable
{
    private readonly World _world;
    /// <summary>
    /// The first player of a test gets 1001 and thus back number 1, which the label test relies on.
    /// </summary>
    private int _nNextID = 1001;

    public PlayerFigureTests()
    {
        AppState.Reset();
        _world = new World(new FixedClock(1 / 60f), new NullInputDevice(),
            new BridgeTestPlatform(Path.GetTempPath(), AppContext.BaseDirectory));
        _world.CreateNode(UxText.CanvasName);
    }

    public void Dispose() => AppState.Reset();

    /// <summary>
    /// Keys lie on the ground as x and z, followed by the time in seconds and the action type.
    /// Tests give them in time order.
    /// </summary>
    private ScenePlayer Player(Scene.SceneType _type, params (float x, float z, float t, int type)[] _keys)
    {
        var id = _nNextID++;
        Scene.ms_stlVCtrInfo.Add(new CtrInfo { nID = id, nType = (int)_type, nBacknumber = id - 1000, strName = "P" + id });
        var p = (ScenePlayer)Scene.trajectory_add((int)_type, id);
        foreach (var k in _keys)
            p.CtrPosAdd(new Vector3(k.x, 0, k.z), k.t, k.type);
        return p;
    }

    /// <summary>
    /// The time is set before the step, so the frame is computed for exactly this moment. It may
    /// also go backwards from one call to the next.
    /// </summary>
    private void At(float _fTime)
    {
        Scene.ms_fTimeCurrent = _fTime;
        _world.Step();
    }

    /// <summary>
    /// The mesh is redrawn in place: a reference taken once shows later frames too, and a shape to
    /// compare with must be copied.
    /// </summary>
    private static Mesh Arrow(ScenePlayer _p) => _p.Node.GetComponent<MeshRenderer>()!.Mesh!;

    [Fact]
    public void Minimum_time_is_the_run_at_nine_units_per_second()
    {
        // The distance is 15 (9 and 12 at right angles), so 15 / 9 s, whatever time the key point
        // itself has. Index 0 has no run before it and index 2 is past the end, so both give 0.
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (9, 12, 1, 0));
        Assert.Equal(15f / 9, p.time_get_minimum(1), 4);
        Assert.Equal(0, p.time_get_minimum(0));
        Assert.Equal(0, p.time_get_minimum(2));
    }

    [Fact]
    public void Ball_links_follow_a_removed_and_restored_ball_key()
    {
        Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        var ball = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;
        foreach (var t in new[] { 0f, 1, 2, 3 })
            ball.CtrPosAdd(Vector3.Zero, t, 0);
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (1, 0, 1, 0), (2, 0, 2, 0));
        // The player's key points 0, 1 and 2 are tied to the ball's 1, 2 and 3, so player and ball
        // indices differ and a mix-up would show.
        for (var i = 0; i < 3; i++)
            p.m_stlVCtrPlayer[i].set_index(i + 1);
        // Fetched before the removal, which hands back only the link record; the insert below
        // needs both.
        var second = p.CtrGet(1);

        var removed = p.CtrPosRemoveByBall(2, out var record);
        Assert.Same(record, removed);
        Assert.Equal(2, p.CtrPosCount());
        // Links behind the removed one move down with the ball's numbering: 1, 2, 3 loses its 2
        // and the old 3 becomes 2.
        Assert.Equal([1, 2], p.m_stlVCtrPlayer.Select(c => c.get_index()));
        Assert.Equal(1, p.IndexByBall(2));
        Assert.Equal(-1, p.IndexByBall(3));

        p.CtrPosInsertByBall(2, second, record);
        // The insert is the exact reverse: the link at 2 goes up to 3 again to make room.
        Assert.Equal([1, 2, 3], p.m_stlVCtrPlayer.Select(c => c.get_index()));
        Assert.Same(record, p.m_stlVCtrPlayer[1]);
        Assert.Same(second, p.CtrGet(1));

        // a ball index nobody reaches inserts nothing
        p.CtrPosInsertByBall(9, new StTrajectoryCtr(), new StPlayerCtr(9));
        Assert.Equal(3, p.CtrPosCount());
    }

    [Fact]
    public void A_cleared_track_reuses_its_records_as_new_but_never_one_a_caller_kept()
    {
        Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (1, 0, 1, 4), (2, 0, 2, 0));
        // Comment, highlight, info and a moved position make the records differ from new ones, so
        // a field left uncleared is noticed below.
        p.ctr_comment_set(1, "run");
        p.ctr_highlight_set(1, true, true);
        p.CtrPosSet(2, new Vector3(3, 0, 0));
        var ctr = p.CtrGet(1);
        var links = p.m_stlVCtrPlayer.ToArray();
        // Index 5 belongs to this link alone, so the removal by ball index picks exactly key point
        // 0 and hands its link to the caller.
        p.m_stlVCtrPlayer[0].set_index(5);
        p.CtrPosRemoveByBall(5, out var kept);

        p.CtrPosClear();
        // Four key points after three: the refill must go on with new records once the old ones
        // are used up.
        foreach (var t in new[] { 0f, 1, 2, 3 })
            p.CtrPosAdd(new Vector3(t, 0, 0), t, 0);

        // records come back in the order they were made, cleared of what they held
        Assert.Same(ctr, p.CtrGet(1));
        Assert.All(p.m_stlVCtrPoints, k => Assert.Null(k.m_strComment));
        Assert.All(p.m_stlVCtrPlayer, l => Assert.True(l is { m_nIndexBall: 0, m_bAuto: true, m_bHighlight: false, m_bShowInfo: false }));
        Assert.Equal([0f, 1f, 2f, 3f], p.m_stlVCtrPoints.Select(k => k.fTime));
        // The first link now belongs to the caller, so reuse starts with the second.
        Assert.Same(links[1], p.m_stlVCtrPlayer[0]);
        // the link handed out by the removal stays its holder's
        Assert.DoesNotContain(kept!, p.m_stlVCtrPlayer);
        Assert.Equal(5, kept!.get_index());
    }

    [Fact]
    public void A_refilled_track_keeps_the_arrow_of_an_unchanged_segment()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (9, 0, 1, 0), (9, 9, 2, 0), (0, 9, 3, 0));
        // Only the third point's x and the last point's time vary, so each call changes either the
        // arrow's own source or something outside it.
        void Refill(float _fX2, float _fT3)
        {
            p.CtrPosClear();
            p.CtrPosAdd(Vector3.Zero, 0, 0);
            p.CtrPosAdd(new Vector3(9, 0, 0), 1, 0);
            p.CtrPosAdd(new Vector3(_fX2, 0, 9), 2, 0);
            p.CtrPosAdd(new Vector3(0, 0, 9), _fT3, 0);
        }
        At(1.5f); // on segment 1: its arrow runs through key points 0, 1 and 2
        var mesh = Arrow(p);
        // The version tells a redraw from an untouched mesh even where both would give the same
        // vertices.
        var version = mesh.Version;
        var shape = mesh.Vertices.ToArray();
        Refill(9, 4); // only the last key point's time changed: not part of this arrow
        At(1.5f);
        Assert.Equal(version, mesh.Version);

        // Point 2 is the end of the segment shown, so moving it from x 9 to 12 must redraw the
        // arrow.
        Refill(12, 4);
        At(1.5f);
        Assert.NotEqual(version, mesh.Version);
        Assert.NotEqual(shape, mesh.Vertices);
        Refill(9, 4);
        At(1.5f);
        Assert.Equal(shape, mesh.Vertices);

        // hidden and shown again: drawn anew though its source is the same
        Scene.ms_bSceneHasHighlight = true;
        UxCamera.ms_b3DMode = true;
        At(1.5f);
        // Hiding empties the mesh, so an unchanged source alone must not count as already drawn
        // when the arrow is wanted again.
        Assert.Equal(0, mesh.VertexCount);
        Scene.ms_bSceneHasHighlight = false;
        UxCamera.ms_b3DMode = false;
        At(1.5f);
        Assert.Equal(shape, mesh.Vertices);
    }

    [Fact]
    public void Key_points_keep_their_link_records_in_step()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (1, 0, 1, 0));
        // without a ball on the board an insert changes nothing
        p.CtrPosInsert(1, new Vector3(5, 0, 0), 0.5f, 0);
        Assert.Equal(2, p.CtrPosCount());
        p.CtrPosInsertByBall(0, new StTrajectoryCtr(), new StPlayerCtr(0));
        Assert.Equal(2, p.m_stlVCtrPlayer.Count);

        Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        var ball = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;
        foreach (var t in new[] { 0f, 2, 4 })
            ball.CtrPosAdd(Vector3.Zero, t, 0);
        // Time 2.5 falls between the ball's key points 1 (time 2) and 2 (time 4); the new link
        // takes 1.
        p.CtrPosInsert(1, new Vector3(5, 0, 0), 2.5f, 0);
        Assert.Equal(1, p.m_stlVCtrPlayer[1].get_index());

        // Index -1 means the last key point, here number 2 of three.
        p.ctr_highlight_set(-1, true, false);
        Assert.True(p.m_stlVCtrPlayer[2].m_bHighlight);
        // Highlighting leaves the automatic mark alone; setting a position, as in the next step,
        // clears it for that key point only.
        Assert.All(p.m_stlVCtrPlayer, c => Assert.True(c.m_bAuto));
        p.CtrPosSet(0, Vector3.One);
        Assert.False(p.m_stlVCtrPlayer[0].m_bAuto);
        p.CtrPosRemove(1);
        Assert.Equal(p.CtrPosCount(), p.m_stlVCtrPlayer.Count);
    }

    [Fact]
    public void Arrow_steps_shrink_with_the_view_scale()
    {
        UxTouch.ms_fVisualScale = 1;
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10.1f, 0, 2, 0));
        At(0.5f);
        // The vertex and triangle counts hold for view scale 1, which is why it is set before the
        // frame.
        var mesh = Arrow(p);
        Assert.Equal(104, mesh.VertexCount);
        Assert.Equal(100, mesh.TriangleCount);
    }

    /// <summary>
    /// At 1.9 the player is on the first segment, drawn straight; at 3 on the second, drawn curved.
    /// Time 4 is the last key point's own time and still counts as the second segment, not as one
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, true)]
    [InlineData(3f, 1, true)]
    [InlineData(1.9f, 0, false)]
    public void Arrow_shows_the_segment_the_player_is_on(float _fTime, int _nStart, bool _bCurved)
    {
        UxTouch.ms_fVisualScale = 1;
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 2, 0), (10, 10, 4, 0));
        At(_fTime);
        var v = Arrow(p).Vertices;
        // Arrow points lie at height 0.2, while the key points were given at 0.
        var a = p.CtrPosGet(_nStart) with { Y = 0.2f };
        var b = p.CtrPosGet(_nStart + 1) with { Y = 0.2f };
        Assert.Equal(a, v[0]);
        Assert.Equal(b, v[^1]);
        // shaft pair 20 of 40 straddles the path at rate 0.4; on the curve it leaves the chord
        Assert.Equal(104, v.Count);
        // Vertex 0 is the start, so pair n is 2n - 1 and 2n, and pair 20 is 39 and 40. Their mean
        // cancels the shaft's width and leaves the centre line, whose distance from the chord
        // shows the bend.
        var mid = (v[39] + v[40]) / 2;
        var off = PlxMath.line_point_dist(a, Vector3.Normalize(b - a), mid);
        Assert.Equal(_bCurved, off > 0.05f);
    }

    [Fact]
    public void One_key_point_stands_still_and_draws_no_arrow()
    {
        var p = Player(Scene.SceneType.PlayerHome, (3, 4, 0, 0));
        UxCamera.ms_b3DMode = true;
        // This first frame sets the figure up, so that there is something to turn by hand.
        At(0);
        p.m_objPlayer!.LocalEulerAngles = new Vector3(0, 33, 0);
        At(1);
        Assert.Equal(new Vector3(3, 0, 4), p.m_objPlayer.LocalPosition);
        // A single key point gives no direction, so the yaw set by hand has to stay.
        Assert.Equal(33, p.m_objPlayer.LocalEulerAngles.Y, 3);
        Assert.Equal(0, p.m_animator!.GetFloat("speed"));
        Assert.Equal(0, p.m_animator.GetFloat("angle"));
        Assert.True(p.m_objControl!.ActiveSelf);
        Assert.Equal(0, Arrow(p).VertexCount);
    }

    [Fact]
    public void An_empty_track_hides_figure_marker_and_labels()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (5, 0, 1, 0));
        At(0.5f);
        Assert.True(p.m_txtBacknumber!.m_isBeforeShow);
        Assert.Equal("1", p.m_txtBacknumber.m_strBeforeText);
        p.CtrPosClear();
        // The clear is followed by a frame because figure, marker and labels are checked as that
        // frame leaves them.
        At(0.6f);
        Assert.False(p.m_objControl!.ActiveSelf);
        Assert.False(p.m_objPlayer!.ActiveSelf);
        Assert.False(p.m_txtBacknumber.m_isBeforeShow);
        Assert.False(p.m_txtName!.m_isBeforeShow);
        Assert.Equal(0, Arrow(p).VertexCount);
    }

    /// <summary>Ball positions for a run along +x at the given speed, seen from the figure at time 1.</summary>
    [Theory]
    [InlineData(5f, 30f, 0f, 0f, 90f)]    // ball ahead: looks along the path
    [InlineData(5f, 5f, 10f, 270f, 0f)]   // ball to the left: looks at it, +z
    [InlineData(9f, 9f, -20f, 90f, 90f)]  // sprinting with the ball to the right: body turned back to the path
    public void Figure_looks_at_the_ball_and_sprints_along_its_path(float _fSpeed, float _fBallX, float _fBallZ, float _fAngle, float _fYaw)
    {
        // Two seconds for twice the speed puts the player at x = speed at time 1, heading along
        // +x, which is yaw 90.
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (2 * _fSpeed, 0, 2, 0));
        SceneBall.ms_v3PosLast = new Vector3(_fBallX, 0, _fBallZ);
        UxCamera.ms_b3DMode = true;
        At(1);
        Assert.Equal(_fSpeed, p.m_animator!.GetFloat("speed"), 2);
        // The expected angle is the ball's direction seen from the path: a ball at +z has yaw 0,
        // and 0 - 90 wraps to 270; one at -z has yaw 180, which gives 90.
        Assert.Equal(_fAngle, p.m_animator.GetFloat("angle"), 1);
        var yaw = p.m_objPlayer!.LocalEulerAngles.Y;
        // Compares around the circle: yaw 359.99 against 0 gives 899.99, modulo 360 is 179.99,
        // less 180 is -0.01, so it passes.
        Assert.True(MathF.Abs(PlxMath.MOD(yaw - _fYaw + 540, 360) - 180) < 0.1f, $"yaw {yaw}");
        Assert.Equal(new Vector3(_fSpeed, 0, 0), p.m_objPlayer.LocalPosition);
        Assert.Equal(new Vector3(_fSpeed, 0.2f, 0), p.PosCurrent());
        Assert.True(p.m_objPlayer.ActiveSelf);
    }

    [Fact]
    public void A_player_waiting_on_its_spot_faces_the_ball()
    {
        // Both key points share one spot, so there is time to pass but no path to take a direction
        // from. The ball lies 10 along +x, hence yaw 90.
        var p = Player(Scene.SceneType.PlayerHome, (4, 4, 0, 0), (4, 4, 2, 0));
        SceneBall.ms_v3PosLast = new Vector3(14, 0, 4);
        UxCamera.ms_b3DMode = true;
        At(1);
        Assert.Equal(0, p.m_animator!.GetFloat("speed"));
        Assert.Equal(0, p.m_animator.GetFloat("angle"));
        Assert.Equal(90, p.m_objPlayer!.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_segment_without_duration_leaves_the_player_standing_at_its_end(float _fTime)
    {
        // two key points at one time: a step where the player was moved but nobody needed time
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 0, 0));
        UxCamera.ms_b3DMode = true;
        At(_fTime);
        Assert.Equal(new Vector3(10, 0, 0), p.m_objPlayer!.LocalPosition);
        Assert.Equal(0, p.m_animator!.GetFloat("speed"));
        // A rate over a duration of 0 could become NaN or infinite and spread into the yaw and the
        // arrow's vertices.
        Assert.True(float.IsFinite(p.m_objPlayer.LocalEulerAngles.Y));
        Assert.All(Arrow(p).Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Z)));
    }

    /// <summary>
    /// Around the key point at time 3, action 4 runs from about 0.3 s before to 0.2 s after; the
    /// rows sit 0.01 s to either side of both edges.
    /// </summary>
    [Theory]
    [InlineData(2.69f, 0)]
    [InlineData(2.71f, 4)]
    [InlineData(3.0f, 4)]
    [InlineData(3.19f, 4)]
    [InlineData(3.21f, 0)]
    [InlineData(5.0f, 0)]
    public void Motion_plays_the_key_points_action_around_its_time(float _fTime, int _nMotion)
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 3, 4), (20, 0, 6, 0));
        At(_fTime);
        Assert.Equal(_nMotion, p.m_animator!.GetInteger("motion"));
    }

    [Fact]
    public void Goalkeeper_toggle_changes_the_figure_and_back_to_the_teams()
    {
        var p = Player(Scene.SceneType.PlayerAway, (0, 0, 0, 0));
        At(0);
        var info = Scene.TimeTableCtrInfoGet(p.m_nObjectID)!;
        Assert.False(p.m_bPlayerHome);
        Assert.Equal(new Color(0, 0, 1, 1), p.m_colTextBack);
        Assert.Equal(FigureKit.Away.Shirt, Shirt(p));

        // The record is only changed here; the frame that follows notices it and swaps the kit.
        info.nModel = 1;
        At(0);
        Assert.Equal(FigureKit.AwayKeeper.Shirt, Shirt(p));
        // the marker's face, its mesh's second half, takes the shirt; the rim stays white
        var marker = p.m_objControl!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(FigureKit.AwayKeeper.Shirt, marker.Colors[^1]);
        Assert.Equal(Color.White, marker.Colors[0]);
        // The stored collider id has to follow the figure now shown.
        Assert.Equal(p.m_objPlayer!.GetComponent<Collider>()!.InstanceId, p.m_nColliderModel);
        info.nModel = 0;
        At(0);
        Assert.Equal(FigureKit.Away.Shirt, Shirt(p));
        // Two changes of kit must leave one living figure; destroyed ones are left out of the
        // count.
        Assert.Equal(1, p.Node.Children.Count(c => c.Name == "Figure" && !c.IsDestroyed));
    }

    private static Color Shirt(ScenePlayer _p) => FigureMesh.PartColor(_p.m_objPlayer!, "Shirt");

    [Fact]
    public void Rings_pulse_around_the_player_while_its_key_point_asks_for_them()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 2, 0), (20, 0, 4, 0));
        // Set on key point 0, the request holds for the segment that starts there, times 0 to 2.
        p.ctr_highlight_set(0, true, true);
        // Fixes the pulse, so the ring sizes below have one expected value: about 0.417 of the
        // scale for the highlight and 0.305 for the info ring.
        Scene.ms_fLoop = 1;
        At(1);
        var scale = ScenePlayer.ViewScale();
        var hl = p.m_objHighlight!;
        var info = p.m_objShowInfo!;
        Assert.True(hl.ActiveSelf && info.ActiveSelf);
        Assert.Equal(p.PosCurrent(), hl.Position);
        var ring = hl.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(130, ring.VertexCount);
        Assert.Equal(scale * 0.35f + scale / 15, ring.Vertices[0].Z, 2);
        Assert.Equal(scale * 0.28f + scale / 40, info.GetComponent<MeshRenderer>()!.Mesh!.Vertices[0].Z, 2);
        Assert.False(hl.GetComponent<Collider>()!.Enabled);

        // past key point 1 nothing is asked for: hidden, but kept until the track is cleared
        At(3);
        Assert.False(hl.ActiveSelf || info.ActiveSelf);
        // Unlike hiding, dropping the rings needs no frame: the clear itself lets go of them.
        p.CtrPosClear();
        Assert.Null(p.m_objHighlight);
        Assert.Null(p.m_objShowInfo);
    }

    [Fact]
    public void With_highlights_elsewhere_in_3D_a_plain_player_shows_no_labels_or_arrow()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 2, 0));
        Scene.ms_bSceneHasHighlight = true;
        UxCamera.ms_b3DMode = true;
        At(1);
        Assert.False(p.m_txtBacknumber!.m_isBeforeShow);
        Assert.Equal(0, Arrow(p).VertexCount);

        // The highlight flag stays set, so the flat view alone brings labels and arrow back, while
        // the 3D figure goes.
        UxCamera.ms_b3DMode = false;
        At(1);
        Assert.True(p.m_txtBacknumber.m_isBeforeShow);
        Assert.True(p.m_txtName!.m_isBeforeShow);
        Assert.True(Arrow(p).VertexCount > 0);
        Assert.False(p.m_objPlayer!.ActiveSelf);
    }

    [Fact]
    public void Comment_label_shows_only_a_non_empty_comment_of_the_current_key_point()
    {
        var p = Player(Scene.SceneType.PlayerHome, (0, 0, 0, 0), (10, 0, 2, 0), (20, 0, 4, 0));
        // An empty comment must count as none, so the label stays hidden at time 1, where key
        // point 0 is current. At time 3 key point 1 has taken over.
        p.ctr_comment_set(0, "");
        p.ctr_comment_set(1, "overlap");
        At(1);
        Assert.False(p.m_txtComment!.m_isBeforeShow);
        At(3);
        Assert.True(p.m_txtComment.m_isBeforeShow);
        Assert.Equal("overlap", p.m_txtComment.m_strBeforeText);
    }
}

/*
 * Checks the camera code against a running first screen, built per test by CameraAppFixture with a
 * 2D camera (Main) and a 3D one (Cam3D). The tests drive static members of UxCamera and Scene, so
 * a test sets the look mode, pan or distance it relies on before the call under test. Work that
 * belongs to the frame loop, such as refitting after a resize or a requested rewind, is checked
 * only after Frames has run. Expected positions are computed by hand or read from the cameras' own
 * projection.
 */
using System.Numerics;
using BaseLibrary;
using Host;

namespace PlxBoard.Tests;

/// <summary>The two views in the running first screen: fitting the pitch, framing the play, full views and switching.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not each component, so
    /// small errors on several axes add up.
    /// </summary>
    private static void AssertNear(Vector3 _expected, Vector3 _actual, float _tol = 1e-3f) =>
        Assert.True(Vector3.Distance(_expected, _actual) <= _tol, $"expected {_expected}, got {_actual}");

    /// <summary>
    /// Projects each pitch corner through the given camera. The failure text carries the projected
    /// point and the window size, which shows by how much and on which side a corner fell out.
    /// </summary>
    private static void AssertPitchOnScreen(CameraAppFixture _f, Camera _cam)
    {
        foreach (var c in CameraAppFixture.PitchCorners)
            Assert.True(_f.OnScreen(_cam, c), $"corner {c} is at {_cam.WorldToScreenPoint(c)} on a {_f.World.Screen.Width}×{_f.World.Screen.Height} window");
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1200, 900)]
    [InlineData(900, 1600)]
    public void The_whole_pitch_fits_the_window_at_start_in_both_views(int _nWidth, int _nHeight)
    {
        // The 2D view is checked first because the 3D camera starts disabled; the same window then
        // serves both views.
        using var f = new CameraAppFixture(_nWidth, _nHeight);
        Assert.False(UxCamera.ms_b3DMode);
        Assert.False(f.Cam3D.Enabled);
        AssertPitchOnScreen(f, f.Main);
        // on landscape windows clear of the tool bar's strip at the left, and of the same strip at the right (a tall
        // portrait window would need more than the largest 2D size)
        if (_nWidth > _nHeight)
        {
            foreach (var c in CameraAppFixture.PitchCorners)
                Assert.InRange(f.Main.WorldToScreenPoint(c).X, CameraLens.SideBarWidth, _nWidth - CameraLens.SideBarWidth);
        }
        // not much more than the pitch: a touch or goal line lies near the edge of the free area
        var free = _nWidth - 2 * CameraLens.SideBarWidth;
        // One corner is enough for the tightness check: (52.5, 0, 34) is half of a 105 × 68 pitch
        // from the origin. Width or height may be the limiting side, so passing 85% of either one
        // counts as a close fit.
        var edge = f.Main.WorldToScreenPoint(new Vector3(52.5f, 0, 34));
        Assert.True(edge.X > CameraLens.SideBarWidth + free * 0.85f || edge.Y > _nHeight * 0.85f, $"{edge}");

        Assert.True(UxCamera.Camera3DOn(1));
        f.Frames(1);
        Assert.True(UxCamera.ms_b3DMode);
        Assert.True(f.Cam3D.Enabled);
        AssertPitchOnScreen(f, f.Cam3D);
    }

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(1000, 1000)]
    [InlineData(2000, 800)]
    public void The_pitch_stays_fitted_when_the_window_is_resized(int _nWidth, int _nHeight)
    {
        // Both views are fitted to the fixture's own window first, so the corners can only pass
        // below if the frame after the resize fits both cameras again, including the 2D one while
        // 3D is on.
        using var f = new CameraAppFixture();
        Assert.True(UxCamera.Camera3DOn(1));
        f.Frames(1);
        f.World.Screen.Width = _nWidth;
        f.World.Screen.Height = _nHeight;
        f.Frames(1);
        AssertPitchOnScreen(f, f.Main);
        AssertPitchOnScreen(f, f.Cam3D);
        // The zoom is minus the world units per pixel: the orthographic size is half the visible
        // height, so twice the size is spread over the window's height.
        Assert.Equal(-2 * f.Main.OrthographicSize / _nHeight, UxCamera.ms_fZoom, 1e-5f);
    }

    [Fact]
    public void The_zoom_measure_follows_the_2D_size_and_asks_for_a_redraw()
    {
        using var f = new CameraAppFixture();
        // A frame runs first so that the redraw flag is down before the size changes.
        f.Frames(1);
        Assert.False(Scene.ms_bTimeTableUpdate);
        Assert.Equal(1, UxCamera.Camera2DFull(20));
        f.Frames(1);
        // Size 20 shows 40 units over 900 pixels, about -0.0444 per pixel. Halving the size to 10
        // below halves the measure.
        Assert.Equal(-40f / 900, UxCamera.ms_fZoom, 1e-6f);
        f.Main.OrthographicSize = 10;
        // The size was written straight to the camera, so the measure is taken by hand here
        // instead of waiting for a frame.
        UxCamera.ZoomMeasure();
        Assert.True(Scene.ms_bTimeTableUpdate);
        Assert.Equal(-20f / 900, UxCamera.ms_fZoom, 1e-6f);
    }

    [Fact]
    public void The_board_centre_lies_between_the_objects_and_the_ball()
    {
        // With no objects on the board the centre is the origin.
        using var f = new CameraAppFixture();
        Assert.Equal(Vector3.Zero, Scene.CameraLookCenterGet());
        var a = f.Player(new Vector3(10, 0, 0));
        var b = f.Player(new Vector3(-4, 0, 8));
        Assert.NotNull(Scene.scene_find_by_id(Scene.BallID)); // the first player brought the ball
        CameraAppFixture.Stand(a, new Vector3(10, 0, 0));
        CameraAppFixture.Stand(b, new Vector3(-4, 0, 8));
        CameraAppFixture.Stand(Scene.BallID, new Vector3(2, 3, 2)); // in the air: the centre stays on the ground
        // three objects; the ball weighs as much as all of them
        var avg = (new Vector3(10, 0, 0) + new Vector3(-4, 0, 8) + new Vector3(2, 0, 2)) / 3;
        // In numbers: the average is (2.667, 0, 3.333), and halfway from there to the ball's
        // ground point (2, 0, 2) lies (2.333, 0, 2.667). The ball thus counts twice, once in the
        // average and once as the other end.
        AssertNear((avg + new Vector3(2, 0, 2)) / 2, Scene.CameraLookCenterGet());

        // without a ball it counts as the origin
        Scene.TimeTableObjectRemove(Scene.BallID);
        // An object has a timetable entry and a trajectory, and both are removed for the ball and
        // for the second player. Only the player at x = 10 is left, and halfway to the origin
        // gives 5.
        Scene.trajectory_remove(Scene.BallID);
        Scene.TimeTableObjectRemove(b);
        Scene.trajectory_remove(b);
        AssertNear(new Vector3(5, 0, 0), Scene.CameraLookCenterGet());
    }

    [Theory]
    [InlineData(0f, 0f, 10f)] // on the axis at the look-at point
    [InlineData(0f, 5f, 10f)] // on the axis beyond it
    [InlineData(0f, -20f, 20f)] // on the axis behind it: pushed back to it
    [InlineData(20f, 0f, 30.0402f)] // off the axis: r / atan(half the angle), not r / tan
    public void The_framing_distance_keeps_every_object_in_view(float _fX, float _fZ, float _fDist)
    {
        using var f = new CameraAppFixture();
        f.Player(new Vector3(_fX, 0, _fZ));
        // The camera backs away from the look-at point against the view direction, so looking
        // along +z puts it at -z. The distance never falls below 10 in these cases. For the last
        // row half of 90° is 0.7854 rad, its arctangent 0.6658, and 20 / 0.6658 = 30.04, where the
        // tangent would give only 20.
        var p = Scene.CameraPosFarGet(90, Vector3.Zero, Vector3.UnitZ);
        AssertNear(new Vector3(0, 0, -_fDist), p);
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(500f, 100f)]
    [InlineData(37f, 37f)]
    public void The_2D_full_view_clamps_its_size(float _fSize, float _fExpected)
    {
        // Sizes are held between 4 and 100. The frame before the call settles the start-up state,
        // and the redraw flag must rise for a size inside the range as well as for a clamped one.
        using var f = new CameraAppFixture();
        f.Frames(1);
        Assert.Equal(1, UxCamera.Camera2DFull(_fSize));
        Assert.Equal(_fExpected, f.Main.OrthographicSize);
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    [Theory]
    [InlineData(80f, -60f, 50f, -40f)]
    [InlineData(-70f, 45f, -50f, 40f)]
    [InlineData(12f, -3f, 12f, -3f)]
    public void The_2D_full_view_centres_the_look_target_inside_the_pan_limits(float _fX, float _fZ, float _fCamX, float _fCamZ)
    {
        using var f = new CameraAppFixture();
        // Mode 0 looks at the free point, which is why the target can be written directly to
        // m_v3CamCenterStart. The camera is held within ±50 in x and ±40 in z, so (80, -60)
        // becomes (50, -40), and its height equals the requested size.
        UxCamera.CameraLookModeSet(0, -1);
        UxCamera.m_v3CamCenterStart = new Vector3(_fX, 0, _fZ);
        UxCamera.Camera2DFull(30);
        AssertNear(new Vector3(_fCamX, 30, _fCamZ), f.Main.Node.Position);
    }

    [Fact]
    public void The_look_modes_aim_at_the_free_point_the_centre_the_ball_or_a_player()
    {
        using var f = new CameraAppFixture();
        var a = f.Player(new Vector3(20, 0, 10));
        CameraAppFixture.Stand(a, new Vector3(20, 0, 10));
        CameraAppFixture.Stand(Scene.BallID, new Vector3(-6, 0, 4));

        UxCamera.CameraLookModeSet(2, -1);
        AssertNear(new Vector3(-6, 0, 4), UxCamera.CameraLookPotionGet());
        UxCamera.CameraLookModeSet(3, a);
        AssertNear(new Vector3(20, 0, 10), UxCamera.CameraLookPotionGet());
        Assert.Equal(3, UxCamera.CameraLookModeGet(out var player));
        Assert.Equal(a, player);
        UxCamera.CameraLookModeSet(7, -1); // any other mode: the board centre
        AssertNear(Scene.CameraLookCenterGet(), UxCamera.CameraLookPotionGet());

        // free: a pending pan is folded into the point; setting a mode drops the pan
        UxCamera.m_v3CamOffset = new Vector3(1, 0, 1);
        // The mode field is written directly because CameraLookModeSet would clear the pending
        // pan. Reading the target adds the pan, (3, 0, 3) + (1, 0, 1), and zeroes it, so a second
        // read can't add it twice.
        UxCamera.m_nCamMode = 0;
        UxCamera.m_v3CamCenterStart = new Vector3(3, 0, 3);
        AssertNear(new Vector3(4, 0, 4), UxCamera.CameraLookPotionGet());
        Assert.Equal(Vector3.Zero, UxCamera.m_v3CamOffset);
        UxCamera.m_v3CamOffset = Vector3.One;
        UxCamera.CameraLookModeSet(1, -1);
        Assert.Equal(Vector3.Zero, UxCamera.m_v3CamOffset);
    }

    [Fact]
    public void The_first_3D_view_frames_the_play_from_behind_and_later_ones_keep_their_place()
    {
        using var f = new CameraAppFixture();
        f.Player(new Vector3(30, 0, 20));
        f.Player(new Vector3(-30, 0, -20));
        // The first switch to 3D chooses target, direction and distance. Two players far apart
        // make the framing push the camera beyond the minimum distance of 10.
        Assert.True(UxCamera.Camera3DOn(1));
        var node = f.Cam3D.Node;
        var target = UxCamera.m_v3CamCenterStart;
        AssertNear(Scene.CameraLookCenterGet(), target);
        // looking from above and from −z, along the first offset (0, 10, −15)
        AssertNear(VectorUtil.SafeNormalize(new Vector3(0, -10, 15)), node.Forward);
        AssertNear(node.Forward, UxCamera.m_v3Forward);
        Assert.Equal(Vector3.Distance(node.Position, target), UxCamera.m_fDistCam, 1e-3f);
        Assert.True(UxCamera.m_fDistCam > 10);
        var placed = node.Position;

        UxCamera.Camera3DOff();
        Assert.False(UxCamera.ms_b3DMode);
        Assert.False(f.Cam3D.Enabled);
        var dist = UxCamera.m_fDistCam;
        // Switching back on must not frame again: distance and position are compared exactly,
        // without a tolerance.
        Assert.True(UxCamera.Camera3DOn(0.5f));
        Assert.Equal(dist, UxCamera.m_fDistCam);
        Assert.Equal(placed, node.Position);
    }

    [Fact]
    public void Landscape_frames_with_the_wider_angle_and_stands_closer()
    {
        using var f = new CameraAppFixture();
        f.Player(new Vector3(40, 0, 25));
        f.Player(new Vector3(-40, 0, -25));
        UxCamera.ms_screenOrt = 1;
        // Camera3DReset frames anew on each call, whereas Camera3DOn would keep the first
        // placement and hide the effect of the orientation.
        UxCamera.Camera3DReset(1);
        var portrait = UxCamera.m_fDistCam;
        UxCamera.ms_screenOrt = 3;
        UxCamera.Camera3DReset(1);
        Assert.True(UxCamera.m_fDistCam < portrait, $"{UxCamera.m_fDistCam} vs {portrait}");
        // In landscape the framing angle is the plain product of field of view, aspect and the
        // given factor. For example, 60° at 16:9 with factor 0.5 gives 53.3°.
        Assert.Equal(f.Cam3D.FieldOfView * f.Cam3D.Aspect * 0.5f, UxCamera.FramingFovGet(f.Cam3D, 0.5f), 1e-3f);
    }

    [Fact]
    public void The_3D_full_view_keeps_the_direction_and_frames_along_it()
    {
        using var f = new CameraAppFixture();
        f.Player(new Vector3(20, 0, 0));
        UxCamera.Camera3DOn(1);
        var node = f.Cam3D.Node;
        // The camera is moved off its default direction to look down at 45° from +x, so a full
        // view that fell back to the first offset would fail.
        node.Position = UxCamera.m_v3CamCenterStart + new Vector3(30, 30, 0);
        node.LookAt(UxCamera.m_v3CamCenterStart);
        var forward = node.Forward;
        // A leftover pan is planted so that its clearing by the full view shows.
        UxCamera.m_v3CamOffset = Vector3.One;
        Assert.Equal(1, UxCamera.Camera3DFull(2));
        AssertNear(forward, node.Forward);
        Assert.Equal(Vector3.Zero, UxCamera.m_v3CamOffset);
        Assert.Equal(Vector3.Distance(node.Position, UxCamera.m_v3CamCenterStart), UxCamera.m_fDistCam, 1e-3f);
    }

    [Fact]
    public void Without_a_3D_camera_the_3D_view_stays_off()
    {
        using var f = new CameraAppFixture();
        f.World.DestroyImmediate(f.World.Find(UxCamera.Camera3DName)!);
        // Destroying the object isn't enough, because the static field would still hold the old
        // camera.
        UxCamera.m_cam3D = null;
        Assert.False(UxCamera.Camera3DOn(1));
        Assert.False(UxCamera.ms_b3DMode);
        Assert.Equal(0, UxCamera.Camera3DFull(1));
        Assert.Equal(0f, UxCamera.m_fDistCam);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(35f, 1.25f)]
    [InlineData(60f, 1.5f)]
    [InlineData(100f, 1.5f)]
    public void Figures_grow_with_the_3D_distance(float _fDist, float _fScale)
    {
        // No window is opened here, so the shared static state is reset by hand. The scale rises
        // evenly from 1 at distance 10 to 1.5 at 60 and is held outside that range: at 35 it is 1
        // + 0.5 × 25 / 50 = 1.25.
        AppState.Reset();
        UxCamera.m_fDistCam = _fDist;
        Assert.Equal(1, UxCamera.Camera3DPlayerScaleUpdate(0));
        Assert.Equal(_fScale, Scene.ms_fPlayerScale, 1e-5f);
    }

    [Fact]
    public void Labels_sit_above_the_figures_in_3D()
    {
        using var f = new CameraAppFixture();
        var p = new Vector3(10, 0, 5);
        // The 2D view projects the point itself; in 3D the point is first raised by 4 world units.
        AssertNear(f.Main.WorldToScreenPoint(p), UxCamera.WorldToScreenPoint(p));
        UxCamera.Camera3DOn(1);
        AssertNear(f.Cam3D.WorldToScreenPoint(p + new Vector3(0, 4, 0)), UxCamera.WorldToScreenPoint(p));
    }

    [Fact]
    public void A_rewind_asked_for_in_a_frame_moves_the_look_at_point_after_the_updates()
    {
        using var f = new CameraAppFixture();
        f.Player(new Vector3(10, 0, 0));
        UxCamera.m_v3CamCenterStart = new Vector3(-40, 0, 30);
        UxCamera.m_v3CamOffset = new Vector3(1, 0, 2);
        Assert.Equal(1, UxCamera.UxCameraPlayRewind_nF(0, 0, 0, 0));
        // The call only raises a flag; the frame performs the move and lowers it. The pending pan
        // is added to the board centre.
        Assert.True(Scene.ms_bCameraRewind);
        f.Frames(1);
        Assert.False(Scene.ms_bCameraRewind);
        AssertNear(Scene.CameraLookCenterGet() + new Vector3(1, 0, 2), UxCamera.m_v3CamCenterStart);
        // Guards the check above: with a centre at the origin, a rewind that ignored the objects
        // could pass too.
        Assert.True(Vector3.Distance(Scene.CameraLookCenterGet(), Vector3.Zero) > 1);
    }

    [Fact]
    public void The_registered_functions_need_their_parameter()
    {
        using var f = new CameraAppFixture();
        // An event without parameters stands for a call whose argument is missing. These functions
        // must answer 0 and leave the view mode and the 2D size as they were.
        var empty = StateManager.create_event("CameraArgs")!.m_pDStructureValue;
        fnFuncProcessor[] needing =
        [
            UxCamera.UxCameraNavigation_nF, UxCamera.UxCameraNavigationStart_nF, UxCamera.UxCamera3DOn_fF,
            UxCamera.UxCamera2DFull_fF, UxCamera.UxCamera3DFull_fF, UxCamera.UxCamera3DDamping_fF,
            UxCamera.UxCamera3DModeSet_nF,
        ];
        var size = f.Main.OrthographicSize;
        foreach (var fn in needing)
            Assert.Equal(0, fn(empty, 0, 0, 0));
        Assert.False(UxCamera.ms_b3DMode);
        Assert.Equal(size, f.Main.OrthographicSize);

        // the collide switch answers 1 either way and changes only with its parameter
        Assert.Equal(1, UxCamera.UxCameraCollideDisable_nF(empty, 0, 0, 0));
        Assert.False(UxCamera.ms_bCollideDisable);
        var on = StateManager.create_event("CameraArgs")!;
        // The parameter is looked up under the function's own name, hence nameof.
        on.set_int(nameof(UxCamera.UxCameraCollideDisable_nF), 2);
        Assert.Equal(1, UxCamera.UxCameraCollideDisable_nF(on.m_pDStructureValue, 0, 0, 0));
        Assert.True(UxCamera.ms_bCollideDisable);

        var mode = StateManager.create_event("CameraArgs")!;
        mode.set_int(nameof(UxCamera.UxCamera3DModeSet_nF), 2);
        // Setting the mode through the registered function drops a pending pan, just as
        // CameraLookModeSet does.
        UxCamera.m_v3CamOffset = Vector3.One;
        Assert.Equal(1, UxCamera.UxCamera3DModeSet_nF(mode.m_pDStructureValue, 0, 0, 0));
        Assert.Equal(2, UxCamera.m_nCamMode);
        Assert.Equal(Vector3.Zero, UxCamera.m_v3CamOffset);
    }
}

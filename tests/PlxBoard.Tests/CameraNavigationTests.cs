/*
 * Drives the pointer and wheel navigation of the 2D top view and the 3D view, plus the 3D follow
 * step, and compares the resulting cameras with values worked out from screen geometry. A gesture
 * is simulated by filling UxTouch's static list, calling a start method to record the baseline,
 * changing the list and calling the matching navigation method. The 3D tests switch that view on
 * with Camera3DOn before they read its camera or look-at point. Positions, look-at point and
 * distance live in static UxCamera fields, so the tests read their starting values first and
 * assert relative to them.
 */
using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>Pointer navigation of both views and the 3D follow step, on the app's real cameras.</summary>
public sealed class CameraNavigationTests : IDisposable
{
    /// <summary>
    /// The fixture resets the app state on creation and on disposal, and xUnit builds a new
    /// instance of this class per test, so one test's view does not carry into the next.
    /// </summary>
    private readonly CameraAppFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Replaces the whole list, so each call describes the complete set of pointers down at that
    /// moment; with no arguments it lifts them all.
    /// </summary>
    private static void Pointers(params Vector2[] _av2Points)
    {
        UxTouch.m_stlVTouch.Clear();
        foreach (var p in _av2Points)
            UxTouch.m_stlVTouch.Add(new Vector3(p, 0));
    }

    /// <summary>
    /// Height is dropped because the top view is orthographic: the pixel fixes X and Z, while Y
    /// only reflects the camera.
    /// </summary>
    private Vector3 GroundUnder(Vector2 _v2Screen) => _f.Main.ScreenToWorldPoint(new Vector3(_v2Screen, 0)) with { Y = 0 };

    private static void AssertNear(Vector3 _expected, Vector3 _actual, float _tol = 1e-3f) =>
        Assert.True(Vector3.Distance(_expected, _actual) <= _tol, $"expected {_expected}, got {_actual}");

    [Fact]
    public void A_one_pointer_drag_pans_the_2D_view_with_the_pointer()
    {
        var start = new Vector2(800, 450);
        var end = new Vector2(900, 450);
        var grabbed = GroundUnder(start);
        // World units per pixel, taken as pixel 0 minus pixel 1, so its sign is that of the
        // camera's move, opposite to the world's direction across the screen. A 100 pixel drag
        // must shift the camera by 100 * kx for the grabbed point to stay under the pointer.
        var kx = _f.Main.ScreenToWorldPoint(Vector3.Zero).X - _f.Main.ScreenToWorldPoint(new Vector3(1, 1, 0)).X;
        var before = _f.Main.Node.Position;
        Pointers(start);
        Assert.True(UxCamera.NavigationStart(1));
        Pointers(end);
        Assert.True(UxCamera.Navigation2D(1));
        Assert.Equal(before.X + 100 * kx, _f.Main.Node.Position.X, 1e-3f);
        AssertNear(grabbed, GroundUnder(end));

        // each step acts on the change since the last: no move, no pan
        var placed = _f.Main.Node.Position;
        // The pointers are unchanged here; measuring from the start of the gesture instead would
        // pan another 100 pixels.
        UxCamera.Navigation2D(1);
        AssertNear(placed, _f.Main.Node.Position);
        // up the screen as well
        Pointers(new Vector2(900, 300));
        UxCamera.Navigation2D(1);
        AssertNear(grabbed, GroundUnder(new Vector2(900, 300)));
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    [Fact]
    public void A_pinch_zooms_the_2D_view_about_its_start_point()
    {
        var a = new Vector2(500, 400);
        var b = new Vector2(700, 400); // spread 200 about (600, 400)
        var mid = (a + b) / 2;
        var anchored = GroundUnder(mid);
        var kz = _f.Main.ScreenToWorldPoint(Vector3.Zero).Z - _f.Main.ScreenToWorldPoint(new Vector3(1, 1, 0)).Z;
        var size = _f.Main.OrthographicSize;
        Pointers(a, b);
        Assert.True(UxCamera.NavigationStart(2));
        Pointers(a - new Vector2(50, 0), b + new Vector2(50, 0)); // spread 300, same mid-point
        UxCamera.Navigation2D(2);
        // The spread grows from 200 to 300, so the size changes by 100 * kz. kz is negative, which
        // makes spreading the pointers zoom in.
        Assert.Equal(size + 100 * kz, _f.Main.OrthographicSize, 1e-3f);
        Assert.True(_f.Main.OrthographicSize < size);
        // The midpoint stays at (600, 400), so the ground below it must stay too; the tolerance is
        // wider because zoom and shift both add rounding.
        AssertNear(anchored, GroundUnder(mid), 2e-3f);
    }

    [Theory]
    [InlineData(0f, 5000f, 4f)] // spreading far: the closest view
    [InlineData(1500f, 0f, 100f)] // closing a wide spread: the widest view
    public void A_pinch_stops_at_the_size_limits(float _fFrom, float _fTo, float _fSize)
    {
        Pointers(new Vector2(800, 450), new Vector2(800 + _fFrom, 450));
        UxCamera.NavigationStart(2);
        Pointers(new Vector2(800, 450), new Vector2(800 + _fTo, 450));
        UxCamera.Navigation2D(2);
        Assert.Equal(_fSize, _f.Main.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void Navigation_needs_its_pointers()
    {
        // One pointer is too few for a two-pointer gesture, and an empty list is too few for a
        // one-pointer one. Both the start and the step must return false and leave the view alone.
        Pointers(new Vector2(10, 10));
        Assert.False(UxCamera.NavigationStart(2));
        Assert.False(UxCamera.Navigation2D(2));
        Pointers();
        Assert.False(UxCamera.NavigationStart(1));
        var before = (_f.Main.Node.Position, _f.Main.OrthographicSize);
        Assert.False(UxCamera.Navigation2D(1));
        Assert.Equal(before, (_f.Main.Node.Position, _f.Main.OrthographicSize));
    }

    /// <summary>3D view on, framed; a one-pointer gesture started at the screen centre.</summary>
    private Node Orbit3D(Vector2 _v2Drag)
    {
        // Switching the view on frames it anew, so callers read their "before" values after their
        // own Camera3DOn call and rely on this second call giving the same view.
        Assert.True(UxCamera.Camera3DOn(1));
        var node = _f.Cam3D.Node;
        Pointers(new Vector2(800, 450));
        UxCamera.Navigation3DStart(1);
        Pointers(new Vector2(800, 450) + _v2Drag);
        UxCamera.Navigation3D(1);
        return node;
    }

    private static float Yaw(Vector3 _v3) => MathF.Atan2(_v3.X, _v3.Z) * 180 / MathF.PI;

    private static float Elevation(Vector3 _v3) => MathF.Asin(_v3.Y / _v3.Length()) * 180 / MathF.PI;

    [Fact]
    public void A_sideways_drag_in_3D_turns_the_view_twice_its_angle_about_the_vertical()
    {
        Assert.True(UxCamera.Camera3DOn(1));
        var look = UxCamera.m_v3CamCenterStart;
        var before = _f.Cam3D.Node.Position - look;
        var node = Orbit3D(new Vector2(100, 0));
        var after = node.Position - look;
        // The angle difference is wrapped into -180 to 180 before comparing. From 170 to -170 it
        // is -340; adding 540 gives 200, and subtracting 180 gives 20.
        Assert.Equal(20, ((Yaw(after) - Yaw(before)) % 360 + 540) % 360 - 180, 0.01f);
        Assert.Equal(Elevation(before), Elevation(after), 0.01f);
        // An orbit changes only the direction: the distance to the look-at point and the elevation
        // stay, and the camera keeps facing that point.
        Assert.Equal(before.Length(), after.Length(), 1e-3f);
        AssertNear(VectorUtil.SafeNormalize(look - node.Position), node.Forward);
        AssertNear(node.Forward, UxCamera.m_v3Forward);
        Assert.Equal(after.Length(), UxCamera.m_fDistCam, 1e-3f);
        AssertNear(look, _f.World.Find(UxCamera.CamEnterStartName)!.Position);
    }

    [Fact]
    public void An_upward_drag_in_3D_tilts_the_view_toward_the_horizon()
    {
        Assert.True(UxCamera.Camera3DOn(1));
        var before = _f.Cam3D.Node.Position - UxCamera.m_v3CamCenterStart;
        var after = Orbit3D(new Vector2(0, 100)).Position - UxCamera.m_v3CamCenterStart;
        // 100 pixels tilt the view by 10 degrees, half of what the same distance turns it
        // sideways.
        Assert.Equal(Elevation(before) - 10, Elevation(after), 0.01f);
        Assert.Equal(Yaw(before), Yaw(after), 0.01f);
    }

    /// <summary>
    /// At a tenth of a degree per pixel, -600 asks for 60 degrees more elevation and 400 for 40
    /// degrees less. A refused step leaves position and rotation as they were instead of stopping
    /// at the limit.
    /// </summary>
    [Theory]
    [InlineData(-600f)] // would look straight down
    [InlineData(400f)] // would look above the horizon
    public void A_3D_orbit_out_of_the_allowed_views_is_refused(float _fDy)
    {
        Assert.True(UxCamera.Camera3DOn(1));
        var node = _f.Cam3D.Node;
        var (pos, rot) = (node.Position, node.Rotation);
        Orbit3D(new Vector2(0, _fDy));
        AssertNear(pos, node.Position);
        Assert.Equal(rot, node.Rotation);
    }

    [Fact]
    public void Two_pointers_in_3D_pan_and_pinch_within_the_distance_limits()
    {
        Assert.True(UxCamera.Camera3DOn(1));
        var node = _f.Cam3D.Node;
        var look = UxCamera.m_v3CamCenterStart;
        var dist = UxCamera.m_fDistCam;

        // a modest pinch outward moves the camera toward the look-at point
        Pointers(new Vector2(750, 450), new Vector2(850, 450));
        UxCamera.Navigation3DStart(2);
        Pointers(new Vector2(725, 450), new Vector2(875, 450));
        UxCamera.Navigation3D(2);
        Assert.True(UxCamera.m_fDistCam < dist, $"{UxCamera.m_fDistCam} vs {dist}");
        AssertNear(look, UxCamera.m_v3CamCenterStart);

        // a huge one would pass through the look-at point: refused
        var placed = node.Position;
        Pointers(new Vector2(0, 450), new Vector2(1600, 450));
        UxCamera.Navigation3D(2);
        AssertNear(placed, node.Position);

        // a drag of both pans camera and look-at point together along the ground, and keeps the offset
        UxCamera.Navigation3DStart(2);
        Pointers(new Vector2(100, 450), new Vector2(1700, 450));
        UxCamera.Navigation3D(2);
        var moved = UxCamera.m_v3CamCenterStart - look;
        Assert.Equal(0, moved.Y, 1e-4f);
        Assert.True(moved.Length() > 1);
        AssertNear(-moved, -UxCamera.m_v3CamOffset);
        // Camera and look-at point must shift by the same vector; otherwise the viewing direction
        // or the distance would change during a pan.
        AssertNear(placed + moved, node.Position);
    }

    /// <summary>
    /// With a frame time of 0.02 the moved share of the way is 0.002 times the squared distance.
    /// From 2 that is 0.008, giving 1.984; from 30 it is 1.8, a move of 54 that ends at -24. At
    /// 600, beyond 1 / 0.002 = 500, the step lands on the target.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.984f)] // close: 0.8 % of the way
    [InlineData(30f, -24f)] // far: past the target
    [InlineData(600f, 0f)] // farther than 1 / k: onto the target
    public void The_follow_step_eases_by_the_squared_distance_and_jumps_from_far(float _fFrom, float _fTo)
    {
        UxCamera.CameraLookModeSet(2, -1); // the ball, which is not there: the origin
        UxCamera.m_v3CamCenterStart = new Vector3(_fFrom, 0, 0);
        UxCamera.m_fDistCam = 50;
        UxCamera.m_v3Forward = VectorUtil.SafeNormalize(new Vector3(0, -1, 1));
        // The step scales with this static frame time, so it is fixed here to make the expected
        // numbers hold.
        Scene.ms_fTimeDelta = 0.02f;
        Assert.True(UxCamera.Camera3DDamping(1));
        AssertNear(new Vector3(_fTo, 0, 0), UxCamera.m_v3CamCenterStart);
        var node = _f.Cam3D.Node;
        // The camera is placed from the look-at point: back along the forward direction by the
        // stored distance.
        AssertNear(UxCamera.m_v3CamCenterStart - UxCamera.m_v3Forward * 50, node.Position);
        AssertNear(UxCamera.m_v3Forward, node.Forward);
        AssertNear(UxCamera.m_v3CamCenterStart, RenderStarter.ms_v3DebugPos);
    }

    /// <summary>
    /// Distances are clamped to 10 to 100, so 5 becomes 10, 300 becomes 100 and 42 passes through.
    /// Both the stored value and the camera's real distance must agree.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(300f, 100f)]
    [InlineData(42f, 42f)]
    public void The_follow_step_keeps_the_distance_in_its_range(float _fDist, float _fExpected)
    {
        UxCamera.Camera3DOn(1);
        UxCamera.m_fDistCam = _fDist;
        UxCamera.Camera3DDamping(1);
        Assert.Equal(_fExpected, UxCamera.m_fDistCam, 1e-4f);
        Assert.Equal(_fExpected, Vector3.Distance(_f.Cam3D.Node.Position, UxCamera.m_v3CamCenterStart), 1e-3f);
    }

    /// <summary>"UxCameraWheelZoom_nF" as a definition calls it on "UxMouseWheel": its parameter, the event's delta and pointer.</summary>
    private static int WheelZoom(int _nDelta, Vector2 _v2Screen)
    {
        var b = StateManager.create_event("Args")!;
        b.set_int(nameof(UxCamera.UxCameraWheelZoom_nF), 1);
        var e = StateManager.create_event("BaseStateEventGlobal")!;
        int[] pos = [(int)_v2Screen.X, (int)_v2Screen.Y];
        // The handler takes the pointer from the event's position array and the delta from a
        // separate int, so both must be set.
        e.add_int_arry("BasePos_anV", pos, pos.Length);
        e.add_int(UxKeyboard.WheelDeltaName, _nDelta);
        return UxCamera.UxCameraWheelZoom_nF(b.m_pDStructureValue, e.m_pDStructureValue, 0, 0);
    }

    [Theory]
    [InlineData(100, 1200, 250)]  // one notch away from the user, right of and below the centre: closer
    [InlineData(-50, 300, 700)]  // half a notch toward the user: wider, still inside the grass
    public void The_wheel_zooms_the_2D_view_about_the_pitch_point_under_the_pointer(int _nDelta, float _fX, float _fY)
    {
        var p = new Vector2(_fX, _fY);
        var under = GroundUnder(p);
        var size = _f.Main.OrthographicSize;
        Assert.Equal(1, WheelZoom(_nDelta, p));
        // The zoom is exponential: a delta of 100 multiplies the size by WheelZoomStep once, and
        // -50 divides it by the step's square root. Equal turns back and forth therefore cancel
        // out.
        Assert.Equal(size * MathF.Pow(UxCamera.WheelZoomStep, _nDelta / 100f), _f.Main.OrthographicSize, 1e-3f);
        AssertNear(under, GroundUnder(p), 2e-3f);
        // the on-screen size of markers follows at once, as after a pinch's frame
        var kz = _f.Main.ScreenToWorldPoint(Vector3.Zero).Z - _f.Main.ScreenToWorldPoint(new Vector3(1, 1, 0)).Z;
        Assert.Equal(kz, UxCamera.ms_fZoom, 1e-5f);
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    /// <summary>
    /// A delta of 5000 means 50 steps at once, far past either limit, so the size must stop at
    /// exactly 4 or 100. The position is checked as well, because zooming about a point also moves
    /// the camera.
    /// </summary>
    [Theory]
    [InlineData(5000, 4f)]
    [InlineData(-5000, 100f)]
    public void The_wheel_stops_at_the_pinchs_size_limits(int _nDelta, float _fSize)
    {
        WheelZoom(_nDelta, new Vector2(800, 450));
        Assert.Equal(_fSize, _f.Main.OrthographicSize, 1e-4f);
        var p = _f.Main.Node.Position;
        Assert.InRange(p.X, -50, 50);
        Assert.InRange(p.Z, -40, 40);
    }

    [Fact]
    public void The_wheel_moves_the_3D_camera_along_its_line_of_sight_within_the_follow_distances()
    {
        Assert.True(UxCamera.Camera3DOn(1));
        var node = _f.Cam3D.Node;
        var look = UxCamera.m_v3CamCenterStart;
        var forward = node.Forward;
        var dist = UxCamera.m_fDistCam;
        var size = _f.Main.OrthographicSize;

        // The pointer is off-centre on purpose: in 3D the look-at point stays the anchor and only
        // the distance along the line of sight changes.
        Assert.Equal(1, WheelZoom(100, new Vector2(200, 200)));
        Assert.Equal(dist * UxCamera.WheelZoomStep, UxCamera.m_fDistCam, 1e-3f);
        AssertNear(look - forward * UxCamera.m_fDistCam, node.Position);
        AssertNear(forward, node.Forward);
        Assert.Equal(size, _f.Main.OrthographicSize); // the top view stays as it was

        WheelZoom(5000, new Vector2(200, 200));
        Assert.Equal(UxCamera.FollowDistMin, UxCamera.m_fDistCam, 1e-4f);
        WheelZoom(-5000, new Vector2(200, 200));
        Assert.Equal(UxCamera.FollowDistMax, UxCamera.m_fDistCam, 1e-4f);
        // the follow step keeps the distance the wheel left
        UxCamera.Camera3DDamping(1);
        // Measured on the node instead of the field, so it shows that the follow step really
        // places the camera at the stored distance.
        Assert.Equal(UxCamera.FollowDistMax, Vector3.Distance(node.Position, UxCamera.m_v3CamCenterStart), 1e-2f);
    }

    [Fact]
    public void The_wheel_zoom_needs_its_parameter_and_the_wheels_event()
    {
        var size = _f.Main.OrthographicSize;
        var empty = StateManager.create_event("Args")!.m_pDStructureValue;
        var b = StateManager.create_event("Args")!;
        b.set_int(nameof(UxCamera.UxCameraWheelZoom_nF), 0);
        var noDelta = StateManager.create_event("BaseStateEventGlobal")!;
        noDelta.add_int_arry("BasePos_anV", [800, 450], 2);
        // The three calls lack the parameter, the event's delta and the event itself, in that
        // order. Each returns 0, and the size must be unchanged afterwards.
        Assert.Equal(0, UxCamera.UxCameraWheelZoom_nF(empty, noDelta.m_pDStructureValue, 0, 0));
        Assert.Equal(0, UxCamera.UxCameraWheelZoom_nF(b.m_pDStructureValue, noDelta.m_pDStructureValue, 0, 0));
        Assert.Equal(0, UxCamera.UxCameraWheelZoom_nF(b.m_pDStructureValue, 0, 0, 0));
        Assert.Equal(size, _f.Main.OrthographicSize);
    }
}

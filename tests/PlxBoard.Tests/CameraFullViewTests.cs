using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>The 2D view keeps to the grass whatever the pan and the zoom.</summary>
public sealed class CameraGrassTests : IDisposable
{
    private readonly CameraAppFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void Pointers(params Vector2[] _av2Points)
    {
        UxTouch.m_stlVTouch.Clear();
        foreach (var p in _av2Points)
            UxTouch.m_stlVTouch.Add(new Vector3(p, 0));
    }

    /// <summary>The ground the window shows: its two extreme corners.</summary>
    private (Vector3 Min, Vector3 Max) Shown()
    {
        var a = _f.Main.ScreenToWorldPoint(Vector3.Zero);
        var b = _f.Main.ScreenToWorldPoint(new Vector3(_f.World.Screen.Width, _f.World.Screen.Height, 0));
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    /// <summary>Nothing past the grass is shown, but along an axis where the view is larger: there it is centred.</summary>
    private void AssertOnGrass()
    {
        var (min, max) = Shown();
        AssertAxis(min.X, max.X, UxCamera.GrassHalfX, "x");
        AssertAxis(min.Z, max.Z, UxCamera.GrassHalfZ, "z");
    }

    private static void AssertAxis(float _fMin, float _fMax, float _fGrass, string _strAxis)
    {
        const float e = 1e-3f;
        if (_fMax - _fMin > 2 * _fGrass)
            Assert.True(MathF.Abs(_fMin + _fMax) < e, $"{_strAxis} {_fMin} … {_fMax} is not centred");
        else
            Assert.True(_fMin >= -_fGrass - e && _fMax <= _fGrass + e, $"{_strAxis} {_fMin} … {_fMax}");
    }

    private void Pan(Vector2 _v2By)
    {
        Pointers(new Vector2(800, 450));
        Assert.True(UxCamera.NavigationStart(1));
        Pointers(new Vector2(800, 450) + _v2By);
        Assert.True(UxCamera.Navigation2D(1));
    }

    [Theory]
    [InlineData(-20000f, 0f)]
    [InlineData(20000f, 0f)]
    [InlineData(0f, -20000f)]
    [InlineData(0f, 20000f)]
    [InlineData(20000f, 20000f)]
    public void A_far_pan_stops_where_the_view_meets_the_edge_of_the_grass(float _fDx, float _fDy)
    {
        Pan(new Vector2(_fDx, _fDy));
        AssertOnGrass();
        var (min, max) = Shown();
        var p = _f.Main.Node.Position;
        Assert.Equal(30, p.Y);
        // it went as far as the grass lets it on the side it was pulled to
        if (_fDx != 0)
            Assert.Equal(UxCamera.GrassHalfX, _fDx > 0 ? -min.X : max.X, 1e-3f);
        if (_fDy != 0)
            Assert.Equal(UxCamera.GrassHalfZ, MathF.Max(-min.Z, max.Z), 1e-3f);
    }

    [Fact]
    public void Zoomed_in_the_view_still_pans_only_within_the_pan_limits()
    {
        _f.Main.OrthographicSize = CameraLens.MinSize2D;
        Pan(new Vector2(-100000, 100000));
        var p = _f.Main.Node.Position;
        Assert.Equal(UxCamera.PanLimitX, MathF.Abs(p.X), 1e-3f);
        Assert.Equal(UxCamera.PanLimitZ, MathF.Abs(p.Z), 1e-3f);
        AssertOnGrass();
    }

    [Theory]
    [InlineData(-500)] // wider than the grass both ways: centred
    [InlineData(-150)] // wider than its length only: centred along x, pans along z within the room left
    public void Zoomed_out_the_view_is_centred_where_it_is_larger_than_the_grass(int _nWheel)
    {
        Pan(new Vector2(3000, -3000));
        var e = StateManager.create_event("BaseStateEventGlobal")!;
        var b = StateManager.create_event("Args")!;
        b.set_int(nameof(UxCamera.UxCameraWheelZoom_nF), 1);
        e.add_int_arry("BasePos_anV", [100, 100], 2);
        e.add_int(UxKeyboard.WheelDeltaName, _nWheel);
        Assert.Equal(1, UxCamera.UxCameraWheelZoom_nF(b.m_pDStructureValue, e.m_pDStructureValue, 0, 0));
        var half = _f.Main.OrthographicSize;
        Assert.True(half * _f.Main.Aspect > UxCamera.GrassHalfX, $"{half}");
        Assert.Equal(0, _f.Main.Node.Position.X, 1e-4f);
        if (half > UxCamera.GrassHalfZ)
            Assert.Equal(0, _f.Main.Node.Position.Z, 1e-4f);
        else
        {
            // the pan was down the screen, toward −z; the view stays there as far as the grass goes
            Pan(new Vector2(0, 20000));
            Assert.True(MathF.Abs(_f.Main.Node.Position.Z) > 1, $"{_f.Main.Node.Position}");
        }
        AssertOnGrass();

        // a pinch out to the widest view as well
        Pointers(new Vector2(0, 450), new Vector2(1600, 450));
        UxCamera.NavigationStart(2);
        Pointers(new Vector2(799, 450), new Vector2(801, 450));
        UxCamera.Navigation2D(2);
        Assert.Equal(CameraLens.MaxSize2D, _f.Main.OrthographicSize, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 30, 0), _f.Main.Node.Position) < 1e-4f, $"{_f.Main.Node.Position}");
    }

    [Theory]
    [InlineData(0f, -10f, 15f)] // the first view's direction
    [InlineData(1f, -0.3f, 0f)] // low, from a touchline
    [InlineData(0f, -3f, -1f)] // steep, from the other touchline
    public void On_a_large_window_the_3D_full_view_keeps_the_direction_and_frames_the_pitch(float _fX, float _fY, float _fZ)
    {
        using var f = new CameraAppFixture(2560, 1440);
        Assert.True(UxCamera.Camera3DOn(1));
        var forward = VectorUtil.SafeNormalize(new Vector3(_fX, _fY, _fZ));
        UxCamera.m_v3Forward = forward;
        Assert.True(UxCamera.PitchFull());
        var node = f.Cam3D.Node;
        Assert.True(Vector3.Distance(forward, node.Forward) < 1e-4f, $"{forward} vs {node.Forward}");
        Assert.InRange(UxCamera.m_fDistCam, UxCamera.FollowDistMin, UxCamera.FollowDistMax);
        foreach (var c in CameraAppFixture.PitchCorners)
        {
            var p = f.Cam3D.WorldToScreenPoint(c);
            Assert.InRange(p.X, CameraLens.SideBarWidth - 0.01f, 2560 - CameraLens.SideBarWidth + 0.01f);
            Assert.InRange(p.Y, CameraLens.BottomBarHeight - 0.01f, 1440 - CameraLens.BottomBarHeight + 0.01f);
        }
    }

    [Fact]
    public void A_resized_window_keeps_the_view_on_the_grass()
    {
        Pan(new Vector2(20000, 20000));
        _f.World.Screen.Width = 2400;
        _f.Frames(1);
        AssertOnGrass();
    }
}

/// <summary>The "Fit" button and the 0 key bring the whole pitch back in either view, in the running app.</summary>
public sealed class FullViewAppTests : IDisposable
{
    private const string Bar = "Canvas/NewUI/Contents/";
    private readonly InputRig _r = new();

    public FullViewAppTests() => _r.Run("wait 20");

    public void Dispose() => _r.Dispose();

    private static readonly Vector3[] s_aCorners =
        [new(-52.5f, 0, -34), new(-52.5f, 0, 34), new(52.5f, 0, -34), new(52.5f, 0, 34)];

    private Camera Main => UxCamera.m_cam!;

    private Camera Cam3D => _r.World.Find(UxCamera.Camera3DName)!.GetComponent<Camera>()!;

    /// <summary>How many pitch corners the camera shows inside the window clear of the side strips and the bands.</summary>
    private int CornersClear(Camera _cam)
    {
        var s = _r.World.Screen;
        return s_aCorners.Select(_cam.WorldToScreenPoint).Count(p => p.Z > 0
            && p.X >= CameraLens.SideBarWidth && p.X <= s.Width - CameraLens.SideBarWidth
            && p.Y >= CameraLens.BottomBarHeight && p.Y <= s.Height - CameraLens.BottomBarHeight);
    }

    private void Players() => _r.Run("move @30,20\nkey H\nmove @40,-25\nkey A\nmove @35,0\nkey B\nwait 3");

    [Theory]
    [InlineData("key Alpha0")]
    [InlineData("click " + Bar + "Fit")]
    public void In_2D_the_whole_pitch_comes_back_after_panning_and_zooming(string _strFit)
    {
        Players();
        var fitted = Main.OrthographicSize;
        var edits = Scene.m_ActorStack.m_stlVDoStack.Count(a => a is not ActorCutter);
        // zoom in on a corner of the pitch, then drag the grass away
        _r.Run("move 1100 150\nwheel 4\nwait 2\ndown 900 360\nmove 1000 300\nmove 1200 200\nup\nwait 2");
        Assert.True(CornersClear(Main) < 4, $"{Main.Node.Position} {Main.OrthographicSize}");
        _r.Run(_strFit + "\nwait 3");
        Assert.Equal(4, CornersClear(Main));
        Assert.Equal(fitted, Main.OrthographicSize, 1e-3f);
        Assert.Equal(new Vector3(0, 30, 0), Main.Node.Position);
        Assert.Equal(edits, Scene.m_ActorStack.m_stlVDoStack.Count(a => a is not ActorCutter));
    }

    [Theory]
    [InlineData("key Alpha0")]
    [InlineData("click " + Bar + "Fit")]
    public void In_3D_the_whole_pitch_comes_back_after_turning_panning_and_zooming(string _strFit)
    {
        Players();
        _r.Run("key Tab\nwait 3");
        Assert.True(UxCamera.ms_b3DMode);
        // turn, pan with the middle button, come close with the wheel
        _r.Run("down 640 300\nmove 700 330\nmove 760 340\nup\nwait 2\ndown 640 360 middle\nmove 900 500\nup\nwait 2\nwheel 6\nwait 5");
        Assert.True(CornersClear(Cam3D) < 4, $"{Cam3D.Node.Position}");
        _r.Run(_strFit + "\nwait 3");
        Assert.True(UxCamera.ms_b3DMode);
        Assert.Equal(4, CornersClear(Cam3D));
        // the look-at point is the pitch's centre, and the follow step keeps the pitch in view
        Assert.True(UxCamera.m_v3CamCenterStart.Length() < 1e-4f, $"{UxCamera.m_v3CamCenterStart}");
        _r.Run("wait 120");
        Assert.Equal(4, CornersClear(Cam3D));
        // the top view was left as it was
        Assert.Equal(new Vector3(0, 30, 0), Main.Node.Position);
    }

    [Theory]
    [InlineData("click " + Bar + "Forward")]
    [InlineData("click " + Bar + "Backward")]
    [InlineData("key RightArrow")]
    [InlineData("key LeftArrow")]
    public void A_step_with_nothing_to_step_leaves_the_play_stopped(string _strStep)
    {
        _r.Run(_strStep + "\nwait 30");
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        _r.Run("move @0,0\nkey H\nwait 3\n" + _strStep + "\nwait 30");
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
    }
}

using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// A user's presses in the running app: the scripted mouse goes through the input step, the state engine's
/// pointer definitions and the hit functions to the board's selection and the grass point.
/// </summary>
public sealed class InputAppTests : IDisposable
{
    private readonly InputRig _r = new();

    public InputAppTests()
    {
        _r.Frames(2); // the pitch is drawn by the board's first update
    }

    public void Dispose() => _r.Dispose();

    private Camera MainCamera => _r.World.Find("Main Camera")!.GetComponent<Camera>()!;

    /// <summary>The whole pixel over a board point, in script coordinates.</summary>
    private string ScreenOf(Vector3 _v3World) => _r.At(Pixel(_v3World));

    private Vector3 Pixel(Vector3 _v3World)
    {
        var p = MainCamera.WorldToScreenPoint(_v3World);
        return new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0);
    }

    /// <summary>The grass point under the whole pixel nearest to a board point.</summary>
    private Vector3 GrassUnder(Vector3 _v3World)
    {
        var ray = MainCamera.ScreenPointToRay(Pixel(_v3World));
        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    [Fact]
    public void A_press_on_a_players_marker_selects_it_and_a_press_on_the_grass_marks_the_point_under_the_pointer()
    {
        var home = Scene.TimeTableCreate(new Vector3(-20, 0, 10), (int)Scene.SceneType.PlayerHome, 0, 0);
        var away = Scene.TimeTableCreate(new Vector3(15, 0, -8), (int)Scene.SceneType.PlayerAway, 0, 0);
        _r.Frames(3);
        var marker = Scene.trajectory_scene_get_id((int)Scene.SceneType.PlayerAway, away)!.PosCurrent();
        Assert.Equal(new Vector3(15, 0, -8), marker with { Y = 0 });

        _r.Run($"down {ScreenOf(marker)}\nup");
        Assert.Equal(away, Scene.ms_nCurID);
        Assert.Equal(StateManager.hash("ObjectAway"), UxTouch.ms_nHashFocus);
        Assert.True(StateManager.variable_global_get()!.get_int("PlayerSelected", out var selected));
        Assert.Equal(away, selected);

        _r.Run($"down {ScreenOf(new Vector3(-20, 0, 10))}\nup");
        Assert.Equal(home, Scene.ms_nCurID);
        Assert.Equal(StateManager.hash("ObjectHome"), UxTouch.ms_nHashFocus);

        // the grass between them: the selection goes and the point under the pointer is kept
        var grass = new Vector3(3.3f, 0, 20.7f);
        _r.Run($"down {ScreenOf(grass)}\nup");
        Assert.Equal(0, Scene.ms_nCurID);
        Assert.Equal(StateManager.hash("ObjectGround"), UxTouch.ms_nHashFocus);
        Assert.True(Vector3.Distance(GrassUnder(grass), UxCamera.ms_v3LastCollide) < 0.05f, $"{UxCamera.ms_v3LastCollide}");
        Assert.True(Vector3.Distance(grass, UxCamera.ms_v3LastCollide) < 0.2f); // within a pixel of the aim

        // dragging on the grass pans the view: the grass point under the pointer stays the one first pressed;
        // the gesture edited nothing, so its undo group goes
        var grab = GrassUnder(grass);
        var cam = MainCamera.Node.Position;
        var to = new Vector3(-5.7f, 0, 14.7f); // within the room the grass leaves the fitted view
        _r.Run($"down {ScreenOf(grass)}\nmove {ScreenOf(to)}");
        Assert.True(Vector3.Distance(grab, UxCamera.ms_v3LastCollide) < 0.05f, $"{UxCamera.ms_v3LastCollide} vs {grab}");
        var moved = MainCamera.Node.Position - cam;
        Assert.True(Vector3.Distance(grass - to, moved) < 0.2f, $"the camera moved by {moved}");
        _r.Run("up");
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
    }

    [Fact]
    public void Two_pointers_zoom_the_top_view_and_the_3D_button_switches_the_hit_test_to_the_3D_camera()
    {
        var p = Scene.TimeTableCreate(new Vector3(12, 0, -6), (int)Scene.SceneType.PlayerHome, 0, 0);
        _r.Frames(3);
        var size = MainCamera.OrthographicSize;
        _r.Run("touch 640 330 640 390\ntouch 640 300 640 420\nrelease"); // two fingers spread apart
        _r.Frames(1);
        Assert.True(MainCamera.OrthographicSize < size, $"{MainCamera.OrthographicSize} from {size}");

        _r.Run("click Canvas/NewUI/Contents/Camera3D");
        _r.Frames(3);
        Assert.True(UxCamera.ms_b3DMode);
        var cam3D = _r.World.Find("3DCamera")!.GetComponent<Camera>()!;
        var marker = Scene.trajectory_scene_get_id((int)Scene.SceneType.PlayerHome, p)!.PosCurrent();
        var at = cam3D.WorldToScreenPoint(marker + new Vector3(0, 1, 0)); // the figure, in front of the ball at its feet
        _r.Run($"down {_r.At(new Vector3(MathF.Round(at.X), MathF.Round(at.Y), 0))}\nup");
        Assert.Equal(p, Scene.ms_nCurID);
        Assert.Equal(StateManager.hash("ObjectHome"), UxTouch.ms_nHashFocus);
        Scene.scene_update();
        _r.Frames(2);
        Assert.Null(Scene.ms_objSelectedCircle); // no selection ring in 3D

        _r.Run("click Canvas/NewUI/Contents/Camera3D");
        _r.Frames(2);
        Assert.False(UxCamera.ms_b3DMode);
    }

    [Fact]
    public void The_selection_ring_follows_the_selection_in_2D()
    {
        var p = Scene.TimeTableCreate(new Vector3(10, 0, 10), (int)Scene.SceneType.PlayerHome, 0, 0);
        _r.Frames(3);
        _r.Run($"down {ScreenOf(new Vector3(10, 0, 10))}\nup");
        Assert.Equal(p, Scene.ms_nCurID);
        Scene.scene_update();
        _r.Frames(2);
        var ring = Scene.ms_objSelectedCircle!;
        Assert.Equal(new Vector3(10, 0, 10), ring.Position);
        Assert.True(ring.ActiveInHierarchy);
    }

    [Fact]
    public void A_script_press_at_a_pitch_point_lands_on_it_through_the_camera_of_the_view()
    {
        _r.Run("down @10,5\nup");
        var pixel = MainCamera.WorldToScreenPoint(new Vector3(10, 0, 5)) with { Z = 0 };
        Assert.True(Vector3.Distance(pixel, UxTouch.m_v3Before) < 1, $"{UxTouch.m_v3Before} vs {pixel}");
        // the event carries whole pixels: the grass point is the pitch point's within one pixel on each axis
        var perPixel = MathF.Abs(UxCamera.ms_fZoom);
        var off = UxCamera.ms_v3LastCollide - new Vector3(10, 0, 5);
        Assert.True(MathF.Abs(off.X) < perPixel && MathF.Abs(off.Z) < perPixel, $"{UxCamera.ms_v3LastCollide}");

        // in 3D the same step aims through the 3D camera, wherever it stands; the press hits the grass there
        _r.Run("click Canvas/NewUI/Contents/Camera3D");
        _r.Frames(3);
        Assert.True(UxCamera.ms_b3DMode);
        var cam3D = _r.World.Find("3DCamera")!.GetComponent<Camera>()!;
        _r.Run("down @-20.5,12.25\nmove @-20.5,12.25\nup");
        var aim = cam3D.WorldToScreenPoint(new Vector3(-20.5f, 0, 12.25f)) with { Z = 0 };
        Assert.True(Vector3.Distance(aim, UxTouch.m_v3Before) < 1, $"{UxTouch.m_v3Before} vs {aim}");
        Assert.True(Vector3.Distance(new Vector3(-20.5f, 0, 12.25f), UxCamera.ms_v3LastCollide) < 0.5f, $"{UxCamera.ms_v3LastCollide}");
    }
}

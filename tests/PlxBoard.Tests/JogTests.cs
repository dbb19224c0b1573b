using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The jog wheel in the running app: a test strip centred at (100, 500) pixels, 80 × 600, beside the layout's
/// own strip at the right edge; swipes are this frame's movement of the first pointer, checked when the
/// definitions call the pointer's move function.
/// </summary>
public sealed class JogTests : IDisposable
{
    private readonly InputRig _r = new();
    private readonly Node _strip;

    public JogTests()
    {
        _strip = LayoutLoader.Load("""
            { "name": "TestJog", "rect": { "anchor": [0, 0], "pos": [100, 500], "size": [80, 600] },
              "components": [ { "type": "UxJogVertical", "m_strEventLeft": "UxJogLeft", "m_strEventRight": "UxJogRight" } ] }
            """, _r.World.Find("Canvas")!, new UiHandlerRegistry().AddComponent<UxJogVertical>(), "TestJog.layout");
        _r.Frames(1);
    }

    public void Dispose() => _r.Dispose();

    /// <summary>The pointer moved this frame from one point to another; the jogs check it; the events arrive.</summary>
    private List<string> Swipe(Vector2 _v2From, Vector2 _v2To)
    {
        _r.Named.Clear();
        UxTouch.ms_v3BeforMiddle = new Vector3(_v2From, 0);
        UxTouch.m_stlVTouchMiddle.Clear();
        UxTouch.m_stlVTouchMiddle.Add(new Vector3(_v2To, 0));
        Assert.Equal(1, UxTouch.UxMouseCastPointMove_nF(0, 0, 0, 0));
        _r.Frames(1);
        return [.. _r.Named.Select(e => e.Name)];
    }

    [Theory]
    [InlineData(70, 500, 50, 505, "UxJogLeft")]   // leaves across the left edge at x = 60
    [InlineData(70, 900, 50, 905, null)]          // above the strip's top at y = 800
    [InlineData(70, 800, 50, 800, "UxJogLeft")]   // along the top: the corner counts
    [InlineData(70, 500, 60, 500, "UxJogLeft")]   // ends exactly on the edge
    [InlineData(100, 500, 100, 300, null)]        // straight down: no sideways movement
    [InlineData(70, 500, 60, 517.32f, null)]      // 60 degrees from the horizontal (c = 0.5), across the edge
    [InlineData(50, 500, 70, 500, null)]          // rightward across the left edge
    [InlineData(130, 500, 150, 502, "UxJogRight")] // out across the right edge at x = 140
    [InlineData(150, 500, 130, 500, null)]        // leftward across the right edge
    [InlineData(110, 500, 90, 500, null)]         // inside the strip
    public void A_swipe_out_across_an_edge_in_its_direction_posts_that_sides_event(float _fX0, float _fY0, float _fX1,
        float _fY1, string? _strEvent)
    {
        var events = Swipe(new Vector2(_fX0, _fY0), new Vector2(_fX1, _fY1));
        Assert.Equal(_strEvent is null ? [] : [_strEvent], events);
    }

    [Fact]
    public void The_crossing_test_reports_the_movements_length_and_ignores_depth()
    {
        Assert.True(UxJogVertical.LineCollisionVertical(new(60, 200, 0), new(60, 800, 0), new(70, 500, 5), new(50, 515, -5),
            out var speed));
        Assert.Equal(25, speed, 4);
        Assert.False(UxJogVertical.LineCollisionVertical(new(60, 200, 0), new(60, 800, 0), new(70, 500, 0), new(70, 600, 0),
            out speed));
        Assert.Equal(0, speed);
        Assert.True(UxJogVertical.inbetween(3, 5, 3));
        Assert.False(UxJogVertical.inbetween(2.99f, 3, 5));
    }

    [Fact]
    public void Without_a_live_point_nothing_is_checked()
    {
        UxTouch.m_stlVTouchMiddle.Clear();
        UxTouch.ms_v3BeforMiddle = new Vector3(70, 500, 0);
        UxTouch.UxMouseCastPointMove_nF(0, 0, 0, 0);
        _r.Frames(1);
        Assert.Empty(_r.Named);
    }

    [Fact]
    public void A_destroyed_strip_is_no_longer_checked_and_the_reset_forgets_every_strip()
    {
        Assert.Equal(2, UxJogVertical.ms_stlVJogs!.Count); // the layout's and the test's
        _r.World.Destroy(_strip);
        _r.Frames(1);
        Assert.Single(UxJogVertical.ms_stlVJogs);
        Assert.Empty(Swipe(new Vector2(70, 500), new Vector2(50, 505)));

        AppState.Reset();
        Assert.Null(UxJogVertical.ms_stlVJogs);
        UxTouch.UxMouseCastPointMove_nF(0, 0, 0, 0);
    }

    [Fact]
    public void The_layouts_strip_runs_down_the_right_edge_and_lets_presses_through_to_the_board()
    {
        var rect = _r.World.Find("Canvas/Jog")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(new UiRect(1202, 80, 72, 560), rect);
        var ui = _r.World.FindComponent<UiEventSystem>()!;
        Assert.False(ui.IsPointerOverUi(rect.Center));

        // a swipe that starts in the strip and leaves it across the left edge steps a frame back
        for (var step = 0; step < 3; step++)
            Scene.TimeTableCreate(new Vector3(step * 5, 0, 0), (int)Scene.SceneType.PlayerHome, 0, step);
        Scene.TimeTableStepCurSet(2);
        Scene.scene_update();
        _r.Frames(3);
        _r.Run($"down {_r.At(new Vector3(1240, 360, 0))}\nmove {_r.At(new Vector3(1220, 362, 0))}");
        Assert.Empty(_r.Named);
        _r.Run($"move {_r.At(new Vector3(1190, 364, 0))}\nwait 1");
        _r.Run("up\nwait 2");
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal(["UxJogLeft"], _r.Named.Select(e => e.Name));
    }
}

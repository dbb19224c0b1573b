using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The sector under the pointer: the pure geometry of the flower menu.</summary>
public sealed class CosmosSectorTests
{
    public CosmosSectorTests() => AppState.Reset();

    [Theory]
    [InlineData(0f, 100f, 1)]       // straight right
    [InlineData(30f, 100f, 2)]
    [InlineData(90f, 100f, 3)]      // straight up
    [InlineData(180f, 100f, 5)]     // straight left
    [InlineData(270f, 100f, 7)]     // straight down
    [InlineData(-22f, 100f, 1)]     // both sides of the first wedge's lower edge
    [InlineData(-23f, 100f, 8)]
    [InlineData(158f, 100f, 5)]     // and of the fifth
    [InlineData(0f, 59.9f, 0)]      // the centre
    [InlineData(45f, 60.5f, 2)]
    [InlineData(0f, 253f, 1)]       // the outer touch radius, 2.3 × 110
    [InlineData(0f, 253.5f, 0)]
    public void The_sector_is_the_wedge_of_the_pointer_and_0_at_the_centre_and_outside(float _fAngle, float _fDistance, int _nSector)
    {
        UxCosmos.m_vPos = new Vector3(500, 400, 0);
        var a = _fAngle * MathF.PI / 180;
        UxTouch.m_stlVTouchMiddle.Add(UxCosmos.m_vPos + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * _fDistance);

        Assert.Equal(_nSector, UxCosmos.CurPoint(UxCosmos.s_fRadius, out var distance));
        Assert.Equal(_fDistance, distance, 0.01f);
    }

    [Fact]
    public void Without_a_live_point_the_point_at_the_start_of_the_frame_counts()
    {
        UxCosmos.m_vPos = new Vector3(500, 400, 0);
        UxTouch.ms_v3BeforMiddle = new Vector3(500, 300, 0);
        Assert.Equal(7, UxCosmos.CurPoint(UxCosmos.s_fRadius, out _));
        UxTouch.m_stlVTouchMiddle.Add(new Vector3(400, 400, 0));
        Assert.Equal(5, UxCosmos.CurPoint(UxCosmos.s_fRadius, out _));
    }
}

/// <summary>
/// The flower menu in the running app: built from the real enumeration and layouts, opened by a pointer press
/// through a small machine, kept on screen, picked by sliding and releasing or by a click.
/// </summary>
public sealed class CosmosMenuTests : IDisposable
{
    private static readonly Vector2 s_v2Centre = new(640, 360);
    private readonly MenuRig _r = new();

    public void Dispose() => _r.Dispose();

    private UxCosmos Menu => _r.World.FindComponent<UxCosmos>()!;

    private static UiRect RectOf(Node _obj) => _obj.GetComponent<RectTransform>()!.GetScreenRect();

    private static string LabelOf(Node _obj) => _obj.GetComponentInChildren<UiLabel>()!.Text;

    /// <summary>Script coordinates of the point at an angle (degrees, counter-clockwise from the right) and distance from the centre.</summary>
    private string Around(float _fAngle, float _fDistance)
    {
        var a = _fAngle * MathF.PI / 180;
        return _r.At(s_v2Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _fDistance);
    }

    /// <summary>Bounding box of the built menu: the centre point and every petal's rectangle.</summary>
    private static (Vector2 Min, Vector2 Max) Box()
    {
        var min = new Vector2(UxCosmos.m_vPos.X, UxCosmos.m_vPos.Y);
        var max = min;
        foreach (var obj in UxCosmos.m_stlVButtons.Skip(1))
        {
            min = Vector2.Min(min, RectOf(obj).Min);
            max = Vector2.Max(max, RectOf(obj).Max);
        }
        return (min, max);
    }

    [Fact]
    public void A_press_opens_the_icon_menu_at_the_pointer_with_empty_petals_past_the_entries()
    {
        _r.Run($"down {_r.At(s_v2Centre)}");

        Assert.Equal(["Cancel", "Home", "Away", "Ball", "Line"], UxCosmos.m_stlVEvents);
        Assert.Equal(["Canvas/Icons/Cancel", "Canvas/Icons/Home", "Canvas/Icons/Away", "Canvas/Icons/Ball", "Canvas/Icons/Line"], UxCosmos.m_stlVIconPath);
        Assert.Equal(new Vector3(s_v2Centre, 0), UxCosmos.m_vPos);
        Assert.Equal(253f, UxCosmos.s_fRadius, 0.001f);
        var built = UxCosmos.m_stlVButtons;
        Assert.Equal(9, built.Count);
        Assert.Equal("Cancel", LabelOf(built[0]));
        Assert.Equal(["Home", "Away", "Ball", "Line", "", "", "", ""], built.Skip(1).Select(LabelOf));
        // entries with icons are clones of their icon objects, the others plain petals
        Assert.Equal(["Home", "Away", "Ball", "Line", "Flower", "Flower", "Flower", "Flower"], built.Skip(1).Select(p => p.Name));
        Assert.True(UiManager.IsVisible(_r.World, UiManager.MainCategory, CircleMenuController.ViewName));

        // petal k on spoke k − 1 at 110 pixels, the ring centred on the centre button
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var expected = s_v2Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 110;
            Assert.True(Vector2.Distance(expected, RectOf(built[i + 1]).Center) < 0.01f, $"petal {i + 1} at {RectOf(built[i + 1]).Center}");
        }
        Assert.Equal(s_v2Centre, RectOf(built[0]).Center);
    }

    [Theory]
    [InlineData(45f, 150f, 102)]    // onto Away, petal 2
    [InlineData(90f, 200f, 103)]    // onto Ball, petal 3
    [InlineData(0f, 30f, 100)]      // the centre: Cancel
    [InlineData(0f, 300f, 100)]     // beyond the ring: Cancel too
    [InlineData(225f, 150f, 0)]     // petal 6 has no entry: no key fits
    public void Sliding_onto_a_petal_and_releasing_picks_its_entry(float _fAngle, float _fDistance, int _nKey)
    {
        _r.Run($"down {_r.At(s_v2Centre)}\nwait 2\nmove {Around(_fAngle, _fDistance)}\nwait 2\nup\nwait 2");
        Assert.Equal([_nKey], _r.Picked);
        Assert.Empty(UxCosmos.m_stlVMenus);
        Assert.Empty(UxCosmos.m_stlVButtons);
    }

    [Fact]
    public void The_centre_entry_answers_within_60_pixels_and_outside_the_ring()
    {
        _r.OpenAt(s_v2Centre);
        var live = UxTouch.m_stlVTouchMiddle;
        foreach (var (offset, cancel) in new[] { (30f, true), (59f, true), (110f, false), (253f, false), (260f, true) })
        {
            live.Clear();
            live.Add(new Vector3(s_v2Centre.X + offset, s_v2Centre.Y, 0));
            Assert.Equal(cancel, UxCosmos.CheckInPetal("Cancel"));
            Assert.Equal(!cancel, UxCosmos.CheckInPetal("Home"));
        }
    }

    [Fact]
    public void The_hint_names_each_new_petal_once_and_goes_with_the_menu()
    {
        _r.Run($"down {_r.At(s_v2Centre)}\nwait 2\nmove {Around(90, 150)}\nwait 3");
        Assert.True(_r.HintShown);
        Assert.Equal("Ball", _r.HintText);
        var hint = UiManager.Find(_r.World, UiManager.MainCategory, NotifyTopCenter.ViewName)!;
        _r.Frames(20);

        // from slot 2 to slot 3: the hint changes without being hidden in between
        _r.Run($"move {Around(135, 150)}");
        Assert.True(hint.IsVisible);
        Assert.False(hint.IsAnimating);
        Assert.Equal("Line", _r.HintText);
        Assert.Equal(3, _r.Ring.iBeforeTouchIndex);
        // the touched petal trails the pointer by 80 pixels, the others keep their place
        var line = RectOf(UxCosmos.m_stlVButtons[4]).Center;
        Assert.True(Vector2.Distance(s_v2Centre + new Vector2(-1, 1) / MathF.Sqrt(2) * 70, line) < 0.5f, $"{line}");
        _r.Frames(5);

        // a slot without an entry shows no hint
        _r.Run($"move {Around(225, 150)}\nwait 2");
        Assert.False(_r.HintShown);
        Assert.Equal(-1, _r.Ring.iBeforeTouchIndex);
        Assert.Equal(["[trace] MenuCreate Ball", "[trace] MenuCreate Line"], _r.MenuCreateLines());

        _r.Run($"move {Around(0, 150)}\nwait 2");
        Assert.True(_r.HintShown);
        _r.Run("up\nwait 2");
        Assert.Equal([101], _r.Picked);
        Assert.False(_r.HintShown);
        Assert.False(UiManager.IsVisible(_r.World, UiManager.MainCategory, CircleMenuController.ViewName));
        // the flag stays until a slot's update clears it
        Assert.True(_r.Ring.isShowingNotify);
        Assert.Equal(-1, _r.Ring.iBeforeTouchIndex);
    }

    [Fact]
    public void A_slot_at_the_calibration_distance_sits_on_the_centre()
    {
        _r.OpenAt(s_v2Centre);
        var ring = _r.Ring;
        ring.fdistCalib = 20;
        ring.UpdatePosition(3, 20, false);
        Assert.Equal(s_v2Centre, RectOf(UxCosmos.m_stlVButtons[4]).Center);
    }

    [Fact]
    public void A_click_on_a_built_petal_posts_the_selection_with_its_entry_as_focus()
    {
        _r.OpenAt(s_v2Centre);
        _r.Frames(30);
        _r.Run("click Canvas/Centre/Ring/Slot1/Away\nwait 2");
        Assert.Equal([-1], _r.Picked);
        Assert.Equal(StateManager.hash("Away"), UxTouch.ms_nHashFocus);

        // the centre button is entry 0; an empty petal only posts the selection
        _r.Run("click Canvas/Centre\nwait 2");
        Assert.Equal(StateManager.hash("Cancel"), UxTouch.ms_nHashFocus);
        _r.Run("click Canvas/Centre/Ring/Slot6/Flower\nwait 2");
        Assert.Equal([-1, -1, -1], _r.Picked);
        Assert.Equal(StateManager.hash("Cancel"), UxTouch.ms_nHashFocus);
        // clicks on the menu are the UI's: the board's pointer machine heard no press
        Assert.Equal(9, UxCosmos.m_stlVButtons.Count);
    }

    [Fact]
    public void The_first_event_point_is_in_a_button_on_a_menu_object_only()
    {
        _r.OpenAt(s_v2Centre);
        var points = UxTouch.m_stlVTouch;
        foreach (var (point, inside) in new[]
                 {
                     (s_v2Centre, true), (s_v2Centre + new Vector2(110 + 39, 0), true), (s_v2Centre + new Vector2(110 + 41, 0), false),
                     (new Vector2(5, 5), false),
                 })
        {
            points.Clear();
            points.Add(new Vector3(point, 0));
            Assert.Equal(inside, UxCosmos.InButton());
        }
        points.Clear();
        Assert.False(UxCosmos.InButton());
    }

    [Fact]
    public void A_menu_near_the_right_edge_glides_left_by_a_third_of_its_overflow_each_frame()
    {
        _r.OpenAt(new Vector2(1250, 360));
        var overflow = Menu.m_v3MoveToInScreen.X;
        Assert.Equal(1280 - Box().Max.X, overflow, 0.01f);
        Assert.True(overflow < -100);
        for (var i = 0; i < 5; i++)
        {
            var x = UxCosmos.m_vPos.X;
            var shift = Menu.m_v3MoveToInScreen.X;
            _r.Frames(1);
            Assert.Equal(x + shift / 3, UxCosmos.m_vPos.X, 0.01f);
            // what is left is the overflow measured after the move
            Assert.Equal(1280 - Box().Max.X, Menu.m_v3MoveToInScreen.X, 0.01f);
        }
        _r.Frames(60);
        Assert.InRange(Box().Max.X, 1279, 1280.5f);
        Assert.Equal(360, UxCosmos.m_vPos.Y);
    }

    [Fact]
    public void After_the_banner_bound_the_menu_keeps_out_of_the_bottom_100_pixels()
    {
        // the editing screen sets the bound when it starts; without it the menu may go down to the edge
        Assert.Equal(100, UxCosmos.ms_nScreenBoxDown);
        UxCosmos.ms_nScreenBoxDown = 0;
        _r.OpenAt(new Vector2(640, 30));
        _r.Frames(60);
        Assert.InRange(Box().Min.Y, -0.5f, 0.5f);
        _r.Process("ProbeClose");

        _r.Process("ProbeAdBound");
        Assert.Equal(100, UxCosmos.ms_nScreenBoxDown);
        Assert.Equal(0, UxCosmos.ms_nScreenBoxUp);
        _r.OpenAt(new Vector2(640, 30));
        _r.Frames(60);
        Assert.InRange(Box().Min.Y, 99.5f, 100.5f);
    }

    [Fact]
    public void Appending_rebuilds_the_open_menu_with_untranslated_texts_and_keeps_the_ring()
    {
        StateManager.language_change(49);
        _r.OpenAt(s_v2Centre);
        Assert.Equal(["Abbrechen", "Heim", "Gast", "Ball", "Linie"], UxCosmos.m_stlVMenus);

        _r.Process("ProbeAppend");
        Assert.Equal("Area", UxCosmos.m_stlVMenus[5]);
        Assert.Equal("Area", UxCosmos.m_stlVEvents[5]);
        Assert.Equal("Area", LabelOf(UxCosmos.m_stlVButtons[5]));
        Assert.Equal("Flower", UxCosmos.m_stlVButtons[5].Name); // appended entries have no icon
        // the ring hung on the old centre button: it now hangs on the new one, alive
        var ring = _r.Ring.trMoveChild!;
        Assert.False(ring.IsDestroyed);
        Assert.Same(UxCosmos.m_stlVButtons[0], ring.Parent);
        Assert.Equal(s_v2Centre, RectOf(UxCosmos.m_stlVButtons[1]).Center - new Vector2(110, 0));
    }

    [Fact]
    public void A_missing_icon_object_is_logged_and_the_entry_gets_a_plain_petal()
    {
        UxTouch.m_v3Before = new Vector3(s_v2Centre, 0);
        _r.Process("ProbeMissingIcons");
        Assert.Contains("[error] MenuCreate : Not Exist - Canvas/Nowhere/Home", _r.Log);
        Assert.Equal("Flower", UxCosmos.m_stlVButtons[1].Name);
        Assert.Equal("Home", LabelOf(UxCosmos.m_stlVButtons[1]));
    }

    [Fact]
    public void Closing_leaves_no_menu_node_behind()
    {
        var cycle = $"down {_r.At(s_v2Centre)}\nwait 2\nmove {Around(45, 150)}\nwait 2\nup\nwait 2";
        _r.Run(cycle);
        var closed = _r.NodeCount();
        _r.Run($"down {_r.At(s_v2Centre)}\nwait 2");
        Assert.True(_r.NodeCount() > closed + 9);
        _r.Run($"move {Around(45, 150)}\nwait 2\nup\nwait 2");
        Assert.Equal(closed, _r.NodeCount());
        _r.Run(cycle);
        Assert.Equal(closed, _r.NodeCount());
        Assert.Equal([102, 102, 102], _r.Picked);
    }

    [Fact]
    public void Idle_frames_with_the_menu_open_allocate_nothing()
    {
        _r.OpenAt(s_v2Centre);
        _r.Frames(40); // the opening animations end
        var before = GC.GetAllocatedBytesForCurrentThread();
        _r.Frames(100);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
        Assert.True(perFrame == 0, $"{perFrame:0.#} bytes allocated per idle frame with the menu open");
        Assert.Equal(9, UxCosmos.m_stlVButtons.Count);
    }
}

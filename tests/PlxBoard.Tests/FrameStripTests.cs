/*
 * Checks the row of frame buttons and its caption against the step table held in static Scene
 * state. The first class sets up steps directly, calls Rebuild on a BoardScreen and reads labels,
 * alphas and positions back from the nodes. The second runs the app with an InputRig and clicks
 * buttons by path, so input routing and the camera take part as well. In both, a board of n steps
 * has n + 1 buttons, the last being the "+" for step n.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The frame strip and its caption on the editing screen's real layouts.</summary>
public sealed class FrameStripTests : IDisposable
{
    private readonly BoardScreen _s = new();

    public void Dispose() => _s.Dispose();

    private Node Strip => _s.World.Find(Scene.FrameStripPath)!;

    /// <summary>
    /// Null when the caption node is missing, which the test without the caption layout relies on;
    /// a node without a label would throw instead.
    /// </summary>
    private string? Caption => _s.World.Find(Scene.FrameCaptionPath)?.GetComponentInChildren<UiLabel>()!.Text;

    private static string[] Labels() => [.. Scene.ms_stlObjButtonFrames.Select(b => b.GetComponentInChildren<UiLabel>()!.Text)];

    private static float[] Alphas() => [.. Scene.ms_stlObjButtonFrames.Select(b => b.GetComponent<UiImage>()!.Color.A)];

    private static float[] Offsets()
    {
        // Measured from the hidden template's own position, so the first button gives 0 whatever
        // the layout's margin is.
        var x0 = Scene.ms_objButtonFrame!.GetComponent<RectTransform>()!.AnchoredPosition.X;
        return [.. Scene.ms_stlObjButtonFrames.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.X - x0)];
    }

    /// <summary>A home player standing in steps 0 … n − 1.</summary>
    private static void Steps(int _n)
    {
        // The player is created in step 0, then the same ID is added to the others, so the board
        // has one object however many steps there are. With n above 1 the last step is left
        // current; tests that need another one set it afterwards.
        var id = Scene.TimeTableCreate(new Vector3(-20, 0, 0), (int)Scene.SceneType.PlayerHome, 0, 0);
        for (var s = 1; s < _n; s++)
        {
            // TimeTableCtrAdd takes no step number, so the step has to be made current first.
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(id, new Vector3(-20 + s, 0, 0), (int)Scene.SceneType.PlayerHome);
        }
    }

    [Fact]
    public void An_empty_board_shows_one_opaque_plus_and_frame_1_of_0()
    {
        _s.Rebuild();
        // The caption is the current step plus one over the number of steps, so step 0 of an empty
        // board reads 1/0.
        Assert.Equal("Frame 1/0", Caption);
        Assert.Equal(["+"], Labels());
        Assert.Equal([1f], Alphas());
        Assert.Equal("FrameButton1", Scene.ms_stlObjButtonFrames[0].Name);
        // the template itself is never shown and its copies are the strip's only visible buttons
        Assert.False(Scene.ms_objButtonFrame!.ActiveSelf);
        Assert.Equal(["FrameButton1"], Strip.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void Three_steps_show_numbered_buttons_60_apart_with_the_current_one_opaque()
    {
        Steps(3);
        Scene.TimeTableStepCurSet(1);
        _s.Rebuild();
        Assert.Equal("Frame 2/3", Caption);
        Assert.Equal(["1", "2", "3", "+"], Labels());
        Assert.Equal([0f, 60, 120, 180], Offsets());
        Assert.Equal([0.3f, 1, 0.3f, 0.3f], Alphas());
        Assert.Equal(["FrameButton1", "FrameButton2", "FrameButton3", "FrameButton4"], Scene.ms_stlObjButtonFrames.Select(b => b.Name));
        // the template's colour stays, only its alpha changes
        var template = Scene.ms_objButtonFrame!.GetComponent<UiImage>()!.Color;
        // Alpha is zeroed on both sides, leaving only the red, green and blue parts to compare.
        Assert.All(Scene.ms_stlObjButtonFrames, b => Assert.Equal(template with { A = 0 }, b.GetComponent<UiImage>()!.Color with { A = 0 }));
    }

    [Fact]
    public void Tapping_plus_moves_to_the_new_frame_slot_without_an_undo_entry()
    {
        Steps(3);
        Scene.TimeTableStepCurSet(0);
        _s.Rebuild();
        // Index 3 is the "+", since the three steps hold indexes 0 to 2.
        Scene.ms_stlObjButtonFrames[3].GetComponent<UiButton>()!.Press();
        Assert.Equal(3, Scene.ms_nCurTimeStep);
        // Checked before any frame runs; the caption and alphas are read only after the two frames
        // below.
        Assert.True(Scene.ms_bTimeTableUpdate);
        _s.F.Frames(2);
        Assert.Equal("Frame 4/3", Caption);
        Assert.Equal([0.3f, 0.3f, 0.3f, 1], Alphas());
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);

        Scene.ms_stlObjButtonFrames[0].GetComponent<UiButton>()!.Press();
        _s.F.Frames(2);
        Assert.Equal("Frame 1/3", Caption);
    }

    [Fact]
    public void Rebuilds_refresh_the_buttons_in_place_and_drop_the_surplus()
    {
        Steps(3);
        _s.Rebuild();
        // Copied to an array because the static list may change in place, and comparing it with
        // itself would prove nothing.
        var before = Scene.ms_stlObjButtonFrames.ToArray();
        _s.Rebuild();
        Assert.Equal(before, Scene.ms_stlObjButtonFrames); // a rebuild during a drag makes no new nodes

        // one step fewer: "3" becomes the "+" and the fourth button goes
        Scene.TimeTableStepCurSet(2);
        // The only player leaves step 2, which empties the last step and brings the count from
        // three to two.
        Scene.TimeTableCtrRemove(Scene.ms_stlVCtrInfo[0].nID);
        _s.Rebuild();
        Assert.Equal(["1", "2", "+"], Labels());
        // The node that read "3" is kept and now reads "+"; only the fourth is destroyed.
        Assert.Equal(before[..3], Scene.ms_stlObjButtonFrames);
        Assert.True(before[3].IsDestroyed);
        Assert.Equal(3, Strip.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void Without_the_caption_the_strip_is_still_built()
    {
        // A second screen beside the fixture's own; Labels reads the static list, so it sees the
        // screen rebuilt last.
        using var screen = new BoardScreen("Information.layout", "Editing.layout");
        Steps(2);
        screen.Rebuild();
        Assert.Null(screen.World.Find(Scene.FrameCaptionPath));
        Assert.Equal(["1", "2", "+"], Labels());
    }

    /// <summary>
    /// Thirty steps make 31 buttons: 29 is the last step, 30 the "+", 0 the left end and 15 the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(0)]
    [InlineData(15)]
    public void On_a_long_board_the_current_frame_s_button_stays_in_view(int _nCurrent)
    {
        Steps(30);
        Scene.TimeTableStepCurSet(_nCurrent);
        _s.Rebuild();
        // The strip's parent is the window it scrolls in, so both rectangles are compared in
        // screen coordinates.
        var view = Strip.Parent!.GetComponent<RectTransform>()!.GetScreenRect();
        var current = Scene.ms_stlObjButtonFrames[_nCurrent].GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(current.X >= view.X && current.XMax <= view.XMax, $"{current} outside {view}");
        Assert.True(current.Y >= view.Y && current.YMax <= view.YMax, $"{current} outside {view}");
        // the row never leaves a gap: the first button at the left edge or the "+" at the right one
        var first = Scene.ms_stlObjButtonFrames[0].GetComponent<RectTransform>()!.GetScreenRect();
        var plus = Scene.ms_stlObjButtonFrames[^1].GetComponent<RectTransform>()!.GetScreenRect();
        // Both halves must hold: the row starts at or before the view's left edge and ends at or
        // past its right edge, within 2.01 units.
        Assert.True(first.X <= view.X + 2.01f && plus.XMax >= view.XMax - 2.01f, $"{first} … {plus} in {view}");
    }
}

/// <summary>The strip in the running app, driven by scripted clicks.</summary>
public sealed class FrameStripAppTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void Clicking_a_frame_button_makes_its_step_current_and_places_nothing()
    {
        var id = Scene.TimeTableCreate(new Vector3(-20, 0, 0), (int)Scene.SceneType.PlayerHome, 0, 0);
        for (var s = 1; s < 3; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(id, new Vector3(-20 + 8 * s, 0, 0), (int)Scene.SceneType.PlayerHome);
        }
        // Starts on step 0 so that the click on the second button has a change to show.
        Scene.TimeTableStepCurSet(0);
        _r.Frames(3);
        // This one label is read again after each click, so its text has to be updated in place.
        var caption = _r.World.Find(Scene.FrameCaptionPath)!.GetComponentInChildren<UiLabel>()!;
        Assert.Equal("Frame 1/3", caption.Text);
        Assert.Equal(4, Scene.ms_stlObjButtonFrames.Count);
        var objects = Scene.ms_stlVCtrInfo.Count;

        // Button names count from 1 and steps from 0: FrameButton2 is step 1, and FrameButton4
        // below is the "+", step 3.
        _r.Run("click Canvas/NewUI/Contents/frame 1/frame area 1/FrameButton2");
        _r.Frames(2);
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal("Frame 2/3", caption.Text);
        Assert.Equal([0.3f, 1, 0.3f, 0.3f], Scene.ms_stlObjButtonFrames.Select(b => b.GetComponent<UiImage>()!.Color.A));
        // the press went to the strip, not to the pitch under it
        Assert.Equal(objects, Scene.ms_stlVCtrInfo.Count);
        // Cutter entries may be on the stack, but a placed or moved object would add another type
        // and fail here.
        Assert.All(Scene.m_ActorStack.m_stlVDoStack, a => Assert.Equal((int)Actor.ActorType.Cutter, a.Type()));

        _r.Run("click Canvas/NewUI/Contents/frame 1/frame area 1/FrameButton4");
        _r.Frames(2);
        Assert.Equal(3, Scene.ms_nCurTimeStep);
        Assert.Equal("Frame 4/3", caption.Text);
    }

    [Fact]
    public void In_the_default_view_the_bottom_bar_and_the_tool_bar_leave_the_pitch_clear()
    {
        _r.Frames(2);
        var cam = _r.World.Find("Main Camera")!.GetComponent<Camera>()!;
        var bar = _r.World.Find("Canvas/NewUI/Contents")!.GetComponent<RectTransform>()!.GetScreenRect();
        var tools = _r.World.Find("Canvas/BoardBar")!.GetComponent<RectTransform>()!.GetScreenRect();
        var caption = _r.World.Find(Scene.FrameCaptionPath)!.GetComponent<RectTransform>()!.GetScreenRect();
        // The four corners of the 105 × 68 m pitch, centred on the origin.
        foreach (var (x, z) in new[] { (-52.5f, -34f), (-52.5f, 34f), (52.5f, -34f), (52.5f, 34f) })
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, 0, z));
            // Screen Y grows upward, so a clear corner lies above the top edges of both the bar
            // and the caption.
            Assert.True(p.Y > bar.YMax && p.Y > caption.YMax, $"corner ({x}, {z}) at {p} is behind the bottom bar {bar}");
            Assert.True(p.X > tools.XMax, $"corner ({x}, {z}) at {p} is behind the tool bar {tools}");
        }
    }
}

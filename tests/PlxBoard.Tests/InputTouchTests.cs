/*
 * Tests of how raw fingers, mouse buttons and keys become pointer events and undo groups. A test
 * feeds script lines to InputRig, which steps whole frames until they have run; UxTouch compares
 * the input with the frame before and casts events, and the rig's probe machine records those the
 * engine delivers. The tests compare this record, the "Push Cutter" trace lines and the static
 * fields of UxTouch. Timing matters: posted events and lifted fingers show up a frame later, so
 * many checks need extra frames first. A few tests call InputStep or OnCastStateEvent directly to
 * work inside a single frame.
 */
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The pointer as the state engine sees it: the real app headless on a 1280 × 720 screen, fingers, mouse and
/// keys from the scripted device, events recorded where the engine delivers them. Script positions are
/// top-left; event positions bottom-left, so y travels as 720 − y.
/// </summary>
public sealed class InputTouchTests : IDisposable
{
    private readonly InputRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// One trace line is logged when a gesture opens an undo group, so the number of lines is the
    /// number of groups opened so far.
    /// </summary>
    private List<string> Cutters() => _r.Trace("Push Cutter");

    private static PointerEvent Ev(string _strKind, params int[] _anPos) => new(_strKind, _anPos);

    /// <summary>
    /// Compares the full history since the rig started, so later calls in a test must repeat the
    /// earlier events. Key, cast and slow-move events are left out. The events are turned into text
    /// because records holding arrays would compare the arrays by reference.
    /// </summary>
    private void AssertEvents(params PointerEvent[] _expected)
    {
        var actual = _r.Events.Where(e => e.Kind is "push" or "secondary" or "move" or "release").ToList();
        Assert.Equal(_expected.Select(e => $"{e.Kind} [{string.Join(",", e.Pos)}]"),
                     actual.Select(e => $"{e.Kind} [{string.Join(",", e.Pos)}]"));
    }

    /// <summary>
    /// The scale is the smaller side × 4 / 35, with the side capped at 1280: 700 gives 80, and 1500
    /// gives the same 146.29 as 1280. During play it is multiplied by 0.4, so 80 becomes 32.
    /// </summary>
    [Theory]
    [InlineData(700, 1280, false, 80f)]
    [InlineData(1080, 1920, false, 123.42857f)]
    [InlineData(1280, 1280, false, 146.28572f)]
    [InlineData(2000, 1500, false, 146.28572f)]
    [InlineData(700, 900, true, 32f)]
    [InlineData(2560, 1440, true, 58.514286f)]
    public void Visual_scale_follows_the_smaller_screen_side_and_shrinks_during_play(int _nW, int _nH, bool _bPlaying, float _fScale)
    {
        _r.World.Screen.Width = _nW;
        _r.World.Screen.Height = _nH;
        Scene.ms_nPlaying = _bPlaying ? (int)Scene.PlayType.Play : (int)Scene.PlayType.Stop;
        _r.Touch.InputStep();
        Assert.Equal(_fScale, UxTouch.ms_fVisualScale, 4);
    }

    [Fact]
    public void Two_fingers_in_one_frame_push_once_with_four_numbers_and_open_one_undo_group()
    {
        // Both fingers land in the same frame, so the count goes straight from 0 to 2 and there is
        // one push. The y values are 720 − 100 = 620 and 720 − 200 = 520.
        _r.Run("touch 150 100 200 200");
        AssertEvents(Ev("push", 150, 620, 200, 520));
        Assert.Equal(["Push Cutter, Pre: 0 Cur: 2 Fire1: 0 Fire2: 0"], Cutters());
    }

    [Fact]
    public void A_second_finger_pushes_both_points_without_a_new_undo_group_and_lifting_releases_the_rest()
    {
        _r.Run("touch 150 100");
        // The group is kept so that the check after the second finger can prove it is the same
        // object and not a replacement.
        var cutter = Scene.m_ActorStack.m_stlVDoStack.OfType<ActorCutter>().Single();
        _r.Run("touch 150 100 300 300");
        Assert.Same(cutter, Scene.m_ActorStack.m_stlVDoStack.OfType<ActorCutter>().Single());
        _r.Run("touch 150 100");
        _r.Run("release");
        _r.Frames(1); // a lifted finger is still reported in the frame it ends
        // A release carries the fingers that remain: one point after the second finger lifts, none
        // after the last.
        AssertEvents(Ev("push", 150, 620), Ev("push", 150, 620, 300, 420), Ev("release", 150, 620), Ev("release"));
        Assert.Single(Cutters());
        Assert.Empty(UxTouch.m_stlVTouchMiddle);
        // the definitions drop the group of a gesture that edited nothing
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);

        _r.Run("touch 150 50");
        Assert.Equal(2, Cutters().Count); // the next gesture opens its own group
    }

    [Fact]
    public void Positions_travel_truncated_toward_zero()
    {
        _r.Run("touch 10.9 20.2");
        // The event gets 720 − 20.2 = 699.8 cut to 699, while the live list keeps the fraction, so
        // the two can differ by almost one pixel.
        AssertEvents(Ev("push", 10, 699));
        Assert.Equal(new System.Numerics.Vector3(10.9f, 699.8f, 0), UxTouch.m_stlVTouchMiddle[0]);
    }

    [Fact]
    public void A_frame_in_which_the_finger_count_changes_casts_no_move()
    {
        _r.Run("touch 150 100");
        _r.Run("touch 160 100 200 200"); // the first finger moved as the second landed
        // The first finger's step from 150 to 160 is not lost: the push carries its new position,
        // and no move is cast beside it.
        AssertEvents(Ev("push", 150, 620), Ev("push", 160, 620, 200, 520));
        _r.Run("touch 170 100 200 200");
        AssertEvents(Ev("push", 150, 620), Ev("push", 160, 620, 200, 520), Ev("move", 170, 620, 200, 520));
        Assert.True(UxTouch.ms_bMove);
        // With the fingers at rest the move flag falls back, and the total of three events shows
        // that resting casts nothing.
        _r.Frames(2);
        Assert.False(UxTouch.ms_bMove);
        Assert.Equal(3, _r.Events.Count(e => e.Kind is "push" or "move" or "release"));
    }

    [Fact]
    public void A_held_primary_button_pushes_once_moves_only_when_the_mouse_moves_and_releases_empty()
    {
        _r.Run("down 150 60");
        // Holding the button still for five frames must not repeat the push or raise the move
        // flag.
        _r.Frames(5);
        AssertEvents(Ev("push", 150, 660));
        Assert.False(UxTouch.ms_bMove);
        // The mouse shows up in the trace as Fire1, while the finger counts Pre and Cur stay 0.
        Assert.Equal(["Push Cutter, Pre: 0 Cur: 0 Fire1: 1 Fire2: 0"], Cutters());

        _r.Run("move 170 60");
        Assert.True(UxTouch.ms_bMove);
        _r.Frames(3);
        Assert.False(UxTouch.ms_bMove);
        _r.Run("up");
        AssertEvents(Ev("push", 150, 660), Ev("move", 170, 660), Ev("release"));
        Assert.False(UxTouch.m_bMouse1);
        Assert.Single(Cutters());
    }

    [Fact]
    public void The_secondary_button_drives_one_pointer_whose_push_is_its_own_event()
    {
        _r.Run("down 300 320 right"); // screen (300, 400)
        // The press position is stored as the starting point for the comparison that later yields
        // the move.
        Assert.Equal(new System.Numerics.Vector3(300, 400, 0), UxTouch.m_v3Before);
        _r.Run("move 310 320");
        _r.Frames(2);
        _r.Run("up");
        AssertEvents(Ev("secondary", 300, 400), Ev("move", 310, 400), Ev("release"));
        Assert.Equal(["Push Cutter, Pre: 0 Cur: 0 Fire1: 0 Fire2: 1"], Cutters());
        Assert.False(UxTouch.ms_bMouseSecondary);
        Assert.Empty(UxTouch.m_stlVTouchMiddle);

        // the next right press is a gesture of its own
        _r.Run("down 150 60 right\nup");
        Assert.Equal(2, Cutters().Count);
        Assert.Equal(2, _r.Events.Count(e => e.Kind == "secondary"));
    }

    /// <summary>
    /// The two virtual fingers sit 1000 above and below the mouse: y = 400 gives 1400 and -600,
    /// both off the screen. A drag of 10 in x shifts both equally, so their distance stays the
    /// same.
    /// </summary>
    [Fact]
    public void The_middle_button_moves_two_virtual_fingers_alike()
    {
        _r.Run("down 300 320 middle"); // screen (300, 400)
        _r.Run("move 310 320");
        _r.Frames(2);
        _r.Run("up");
        AssertEvents(Ev("push", 300, 1400, 300, -600), Ev("move", 310, 1400, 310, -600), Ev("release"));
        Assert.Single(Cutters());
        Assert.False(UxTouch.m_bMouse2);
    }

    [Fact]
    public void A_middle_drag_keeps_its_two_fingers_while_the_right_button_joins_and_the_right_button_then_starts_over()
    {
        _r.Run("down 300 320 middle\ndown 300 320 right\nmove 320 320");
        // The right press in the middle of the drag adds no event and no group; the next move
        // still carries the two virtual fingers.
        AssertEvents(Ev("push", 300, 1400, 300, -600), Ev("move", 320, 1400, 320, -600));
        _r.Run("up\ndown 320 320 right\nup");
        AssertEvents(Ev("push", 300, 1400, 300, -600), Ev("move", 320, 1400, 320, -600), Ev("release"),
            Ev("secondary", 320, 400), Ev("release"));
        // One group belongs to the middle drag and one to the right press made after everything
        // was up.
        Assert.Equal(2, Cutters().Count);
        Assert.False(UxTouch.m_bMouse2 || UxTouch.ms_bMouseSecondary);
    }

    [Fact]
    public void Holding_Q_queues_its_event_every_frame_and_Escape_once_per_press()
    {
        // Keys are held through the device because a script line has its own timing; the device
        // sets them again in each frame until the set is cleared.
        _r.Device.Held.Add(Key.Q);
        _r.Device.Held.Add(Key.Escape);
        _r.Frames(6);
        _r.Device.Held.Clear();
        // The extra frames let the last posted Q event be answered and would also reveal events
        // cast after the keys went up.
        _r.Frames(3);
        // posted in frames 1 to 6, answered by the engine's update of the frame after
        Assert.Equal(6, _r.Events.Count(e => e.Kind == "Q"));
        Assert.Equal(1, _r.Events.Count(e => e.Kind == "back"));
        Assert.Single(_r.Trace("$$$$$$$$$$$$$ key esc"));

        _r.Run("key Escape");
        _r.Frames(2);
        // A new press after letting go counts again, so the total rises from one to two.
        Assert.Equal(2, _r.Events.Count(e => e.Kind == "back"));
    }

    [Fact]
    public void Debug_mode_shows_the_first_two_live_points_as_touch_markers()
    {
        // Markers without a point are parked here, outside the screen. With debug mode off they
        // stay here even while two fingers are down.
        var hidden = new System.Numerics.Vector3(-100, -100, 0);
        _r.Run("touch 150 100 200 200");
        Assert.Equal((hidden, hidden), (RenderStarter.ms_v3Touch1, RenderStarter.ms_v3Touch2));
        StateManager.ms_bDebugMode = true;
        _r.Frames(1);
        Assert.Equal((new System.Numerics.Vector3(150, 620, 0), new System.Numerics.Vector3(200, 520, 0)),
            (RenderStarter.ms_v3Touch1, RenderStarter.ms_v3Touch2));
        _r.Run("touch 150 100");
        // The lifted finger is still listed in the frame it ends, so its marker is hidden only
        // after one more frame.
        _r.Frames(1);
        Assert.Equal((new System.Numerics.Vector3(150, 620, 0), hidden), (RenderStarter.ms_v3Touch1, RenderStarter.ms_v3Touch2));
        _r.Run("release");
        _r.Frames(1);
        Assert.Equal((hidden, hidden), (RenderStarter.ms_v3Touch1, RenderStarter.ms_v3Touch2));
    }

    /// <summary>
    /// The submit line depends on Return having gone down in this frame. With it, "UxInputTextEnd"
    /// logs the plain line and another message the "Befor" form; without it, neither appears.
    /// </summary>
    [Theory]
    [InlineData("UxInputTextEnd", true, "[trace] Submit-----")]
    [InlineData("mmm", true, "[trace] Submit----- Befor")]
    [InlineData("UxInputTextEnd", false, null)]
    public void A_control_casting_an_event_runs_the_input_step_and_queues_the_event(string _strMsg, bool _bReturn, string? _strSubmitLog)
    {
        _r.Run("touch 300 300");
        // Remembers the length of the log so that only lines written by the two casts are
        // examined.
        var log = _r.Log.Count;
        if (_bReturn)
            _r.World.Input.SetKey(Key.Return, true); // went down in this frame
        // Called between frames: the control's event goes into the queue and reaches the probe in
        // the next frame, which is why one frame is run before the last check.
        _r.Touch.OnCastStateEvent("ProbeCast");
        _r.Touch.OnCastStateEvent(_strMsg);
        var lines = _r.Log.Skip(log).ToList();
        Assert.Equal(_strSubmitLog is not null, lines.Any(l => l.StartsWith("[trace] Submit-----", StringComparison.Ordinal)));
        if (_strSubmitLog is not null)
            Assert.Contains(_strSubmitLog, lines);
        Assert.Contains("[trace] OnCastStateEvent----------" + _strMsg, lines);
        AssertEvents(Ev("push", 300, 420)); // the extra input step saw no change
        _r.Frames(1);
        Assert.Single(_r.Events, e => e.Kind == "cast");
    }

    [Fact]
    public void A_press_on_a_button_is_the_buttons_alone()
    {
        // The stack needs an entry for the Undo button to act on; this one merely counts, so
        // exactly one undo per click can be checked.
        var edit = new CountingActor();
        Scene.m_ActorStack.Do(edit);
        _r.Run("click Canvas/BoardBar/Undo");
        _r.Frames(2);
        Assert.Equal(1, edit.Undone);
        // The button takes the press for itself: the board gets no push and opens no undo group,
        // which would otherwise lie on top of the edit to be undone.
        Assert.DoesNotContain(_r.Events, e => e.Kind == "push");
        Assert.Empty(Cutters());

        // once the button is up the board takes presses again
        _r.Run("down 640 300");
        AssertEvents(Ev("push", 640, 420));
        Assert.Single(Cutters());
    }

    [Fact]
    public void The_input_step_allocates_nothing_while_nothing_changes()
    {
        var touch = _r.Touch;
        long Measure()
        {
            // One step runs before the measurement, so that one-time allocations and the reaction
            // to the latest input change are not counted.
            touch.InputStep();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The step is called directly, without running frames, so the input stays the same
            // throughout and allocations by the rest of the app are not included.
            for (var i = 0; i < 200; i++)
                touch.InputStep();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, Measure()); // idle
        _r.Run("down 640 300");
        Assert.Equal(0, Measure()); // primary button held still
        _r.Run("up\ndown 640 300 right");
        Assert.Equal(0, Measure()); // secondary button held still
        // the right click left the flower menu open where the next press would land: Escape closes it
        _r.Run("up\nkey Escape\nwait 2\ndown 640 300 middle");
        Assert.Equal(0, Measure()); // two-point emulation held still
        _r.Run("up\ntouch 150 100 200 200");
        Assert.Equal(0, Measure()); // two fingers resting
        // Primary button, middle button and two fingers each gave one push, and the right button
        // gave its own event, so the held states measured above were really entered.
        Assert.Equal(3, _r.Events.Count(e => e.Kind == "push"));
        Assert.Equal(1, _r.Events.Count(e => e.Kind == "secondary"));
    }

    private sealed class CountingActor : Actor
    {
        public int Undone;

        public override void Undo() => Undone++;
    }
}

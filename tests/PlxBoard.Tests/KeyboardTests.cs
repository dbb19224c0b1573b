/*
 * Feeds keys, wheel turns and clicks to the running app through an InputRig and compares the
 * events it recorded with those the chord table should post. xUnit builds a new instance for each
 * test, so each starts with a fresh rig and the mouse already parked, which fixes the position the
 * events carry. Steps go in through Run, or straight into the device's held keys, and the results
 * are read back from the rig's Named and Events lists. Tests with several phases clear Named in
 * between, since it keeps growing.
 */
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The keyboard table and the mouse wheel in the running app: keys and wheel come from script steps, the events
/// are recorded where the engine delivers them. The mouse rests at script (400, 300), screen (400, 420).
/// </summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly InputRig _r = new();

    public KeyboardTests()
    {
        // Script y counts down from the top and screen y up from the bottom, so on a screen 720
        // high script y 300 becomes 720 - 300 = 420.
        _r.Run("move 400 300");
    }

    public void Dispose() => _r.Dispose();

    private List<string> Names() => [.. _r.Named.Select(e => e.Name)];

    /// <summary>The script's spelling of a chord: "Ctrl+Shift+Z".</summary>
    private static string ScriptChord(UxKeyChord _chord) =>
        ((_chord.Mods & UxKeyMods.Ctrl) != 0 ? "Ctrl+" : "") + ((_chord.Mods & UxKeyMods.Shift) != 0 ? "Shift+" : "") + _chord.Key;

    [Fact]
    public void Every_chord_of_the_table_posts_its_event_once_at_the_pointer()
    {
        // The count is fixed here, so adding or removing a chord means changing this number along
        // with the table.
        Assert.Equal(72, UxKeyboard.ms_aChords.Length);
        foreach (var chord in UxKeyboard.ms_aChords)
        {
            // Drops what the previous chord and its closing Escape left behind, or Assert.Single
            // would count it.
            _r.Named.Clear();
            _r.Run($"key {ScriptChord(chord)}\nwait 1");
            // Taken before Escape is pressed, so nothing the closing step posts can be mistaken
            // for the chord's own event.
            var e = Assert.Single(_r.Named);
            // what a key opened (the text panel after T, the question after Ctrl+Backspace) closes again
            _r.Run("key Escape\nwait 2");
            // The expected text ends in a blank because a null WheelDelta formats as nothing; a
            // key event that carried a delta would fail here.
            Assert.Equal($"{chord.Event} [400,420] ", $"{e.Name} [{string.Join(",", e.Pos)}] {e.WheelDelta}");
        }
        // the table maps each chord once
        Assert.Equal(UxKeyboard.ms_aChords.Length, UxKeyboard.ms_aChords.DistinctBy(c => (c.Key, c.Mods)).Count());
    }

    [Theory]
    [InlineData(new[] { Key.LeftControl }, Key.H, new string[0])]
    [InlineData(new[] { Key.LeftShift }, Key.H, new string[0])]
    [InlineData(new[] { Key.LeftShift }, Key.Z, new string[0])]
    [InlineData(new[] { Key.RightControl }, Key.Z, new[] { "UxKeyUndo" })]
    [InlineData(new[] { Key.LeftControl, Key.RightShift }, Key.Z, new[] { "UxKeyRedo" })]
    [InlineData(new[] { Key.RightShift }, Key.Delete, new[] { "UxKeyObjectRemove" })]
    [InlineData(new[] { Key.RightControl }, Key.Delete, new[] { "UxKeyFrameRemove" })]
    [InlineData(new[] { Key.LeftControl, Key.LeftShift }, Key.Delete, new string[0])]
    [InlineData(new[] { Key.RightControl }, Key.Backspace, new[] { "UxKeyBoardClear" })]
    [InlineData(new[] { Key.LeftControl }, Key.S, new[] { "UxKeyFileSave" })]
    [InlineData(new[] { Key.RightControl, Key.LeftShift }, Key.S, new[] { "UxKeyFileSaveAs" })]
    [InlineData(new[] { Key.LeftShift }, Key.S, new string[0])]
    [InlineData(new[] { Key.LeftAlt }, Key.H, new[] { "UxKeyHomeAdd" })] // Alt is no modifier of the table
    public void Chords_match_exactly_on_the_held_modifiers(Key[] _aHeld, Key _key, string[] _astrEvents)
    {
        // Modifiers go straight into the device, so a row can choose the left or the right key of
        // a pair.
        foreach (var k in _aHeld)
            _r.Device.Held.Add(k);
        // One frame passes with only the modifiers down, so the key itself goes down later than
        // they do.
        _r.Frames(1);
        _r.Run($"key {_key}\nwait 1");
        Assert.Equal(_astrEvents, Names());
    }

    [Fact]
    public void Holding_a_key_fires_once_and_two_keys_in_one_frame_fire_both()
    {
        // H stays down for five frames and may add only one UxKeyHomeAdd to the list checked at
        // the end.
        _r.Device.Held.Add(Key.H);
        _r.Frames(5);
        _r.Device.Held.Clear();
        _r.Device.Held.Add(Key.A);
        _r.Device.Held.Add(Key.B);
        // A and B go down together in the first of these frames and are still down in the second,
        // which must not post them again.
        _r.Frames(2);
        Assert.Equal(["UxKeyHomeAdd", "UxKeyAwayAdd", "UxKeyBallAdd"], Names());
    }

    [Fact]
    public void No_board_key_fires_while_a_text_input_has_the_focus_but_Escape_still_goes_back()
    {
        LayoutLoader.Load("""
            { "name": "TestName", "rect": { "anchor": [0.5, 0.5], "pos": [0, 0], "size": [200, 40] },
              "components": [ { "type": "UiImage", "color": "#000000" }, { "type": "UiTextInput", "textComponent": "Text" } ],
              "children": [ { "name": "Text", "rect": { "stretch": [0, 0, 0, 0] }, "components": [ { "type": "UiLabel" } ] } ] }
            """, _r.World.Find("Canvas")!, new UiHandlerRegistry(), "TestName.layout");
        _r.Frames(1);
        var input = _r.World.Find("Canvas/TestName")!.GetComponent<UiTextInput>()!;

        _r.Run("click Canvas/TestName\nwait 1");
        Assert.True(input.IsFocused);
        // Only the type step enters text; the key steps merely press keys, which is why the input
        // ends as a single H.
        _r.Run("key H\ntype H\nkey Delete\nkey Ctrl+Z\nkey Space\nwait 1");
        Assert.Empty(_r.Named);
        Assert.Equal("H", input.Text);

        // Escape ends the editing and still posts its event; the keys are the board's again
        _r.Run("key Escape\nwait 1");
        Assert.False(input.IsFocused);
        // Escape's event is found in Events by its kind. It is not in Named, as the exact list
        // after the next H key shows.
        Assert.Single(_r.Events, e => e.Kind == "back");
        _r.Run("key H\nwait 1");
        Assert.Equal(["UxKeyHomeAdd"], Names());

        // the Return that confirms the text does not also edit the selection
        _r.Named.Clear();
        // The focused input takes this first Return; the second, pressed without focus, reaches
        // the table and posts UxKeyEdit.
        _r.Run("click Canvas/TestName\nwait 1\nkey Return\nwait 1");
        Assert.False(input.IsFocused);
        Assert.Empty(_r.Named);
        _r.Run("key Return\nwait 1");
        Assert.Equal(["UxKeyEdit"], Names());
    }

    [Fact]
    public void The_wheel_over_the_board_posts_its_delta_times_100_at_the_pointer_and_over_the_UI_nothing()
    {
        // The second delta shows that the fraction is cut toward zero: -1.237 × 100 = -123.7 gives
        // -123, where rounding or flooring would give -124.
        _r.Run("wheel 1.5\nwait 1\nwheel -1.237\nwait 1");
        Assert.Equal([("UxMouseWheel", 150), ("UxMouseWheel", -123)], _r.Named.Select(e => (e.Name, e.WheelDelta ?? 0)));
        Assert.All(_r.Named, e => Assert.Equal([400, 420], e.Pos));

        _r.Named.Clear();
        // The button's centre is in screen coordinates, so it must pass through At before a script
        // step can use it.
        var undo = _r.World.Find("Canvas/BoardBar/Undo")!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _r.Run($"move {_r.At(new System.Numerics.Vector3(undo, 0))}\nwheel 1\nwait 1");
        Assert.Empty(_r.Named);
    }

    [Fact]
    public void The_key_step_allocates_nothing_while_no_key_goes_down()
    {
        // A held modifier with no chord key makes the step read the modifiers without posting
        // anything.
        _r.Device.Held.Add(Key.LeftControl);
        _r.Frames(1);
        // One call before measuring keeps the cost of the first run, such as compiling the method,
        // out of the count.
        UxKeyboard.KeyStep(_r.World);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            UxKeyboard.KeyStep(_r.World);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

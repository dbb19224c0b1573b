/*
 * Checks how pointer and keyboard input reaches buttons, text inputs, switches and sliders. A test
 * sets the mouse, button, characters or keys on kit.Input and then calls Step, which lets the
 * event system act on them; kit.Click does a whole press and release at one point. Controls answer
 * through their events, which the tests collect in lists or locals and compare with their state.
 * Keyboard input goes to the text input that has focus, so a click or a selection has to come
 * first.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

public class UIEventSystemTests
{
    /// <summary>
    /// Each button logs its own name, so the shared list shows which button took a click and in
    /// what order. Buttons added later to the same parent lie on top of earlier ones.
    /// </summary>
    private static UiButton Button(Node parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var n = UITestKit.Box(parent, name, x, y, w, h);
        n.AddComponent<UiImage>();
        var b = n.AddComponent<UiButton>();
        b.OnClick += () => log.Add(name);
        return b;
    }

    [Fact]
    public void Click_goes_to_the_topmost_button_and_labels_do_not_block()
    {
        var kit = new UITestKit();
        var log = new List<string>();
        Button(kit.Canvas.Node, "Back", 0, 0, 200, 200, log);
        var front = Button(kit.Canvas.Node, "Front", 50, 50, 100, 100, log);
        // a label child over the front button does not stop the pointer: the click reaches the button
        UITestKit.Box(front.Node, "Caption", 0, 0, 100, 100).AddComponent<UiLabel>().Text = "ok";

        // Front covers 50 to 150 and Back 0 to 200 on both axes. The first point is in both and
        // goes to Front alone, the second is only in Back, and the third hits nothing.
        kit.Click(new Vector2(100, 100));
        kit.Click(new Vector2(20, 20));
        kit.Click(new Vector2(500, 500));

        Assert.Equal(["Front", "Back"], log);
        Assert.True(kit.Events.IsPointerOverUi(new Vector2(100, 100)));
        Assert.False(kit.Events.IsPointerOverUi(new Vector2(500, 500)));
    }

    [Fact]
    public void No_click_when_released_elsewhere_when_disabled_or_when_hidden()
    {
        var kit = new UITestKit();
        var log = new List<string>();
        var a = Button(kit.Canvas.Node, "A", 0, 0, 100, 100, log);
        Button(kit.Canvas.Node, "B", 200, 0, 100, 100, log);

        // The press lands on A and the release on B. A click needs both on the same button, so
        // neither logs one, yet A must still lose its pressed state.
        kit.Input.Mouse = new Vector2(50, 50);
        kit.Input.Button = true;
        kit.Step();
        Assert.True(a.IsPressed);
        kit.Input.Mouse = new Vector2(250, 50);
        kit.Input.Button = false;
        kit.Step();
        Assert.False(a.IsPressed);

        // Interactable is set back to true before the node is hidden, so that the second click
        // tests the hidden state alone.
        a.Interactable = false;
        kit.Click(new Vector2(50, 50));
        a.Interactable = true;
        a.Node.SetActive(false);
        kit.Click(new Vector2(50, 50));

        Assert.Empty(log);
    }

    [Fact]
    public void Text_input_takes_focus_typing_editing_keys_and_return()
    {
        var kit = new UITestKit();
        var input = kit.TextField("Name");
        var label = input.TextComponent!;
        input.CharacterLimit = 6;
        string? submitted = null, ended = null;
        input.OnSubmit += t => submitted = t;
        input.OnEndEdit += t => ended = t;

        // Nothing has focus yet, so these characters are dropped and do not turn up after the
        // click either.
        kit.Input.Chars = "ignored";
        kit.Step();
        Assert.Equal("", input.Text);

        kit.Click(new Vector2(10, 10));
        Assert.True(input.IsFocused);
        kit.Input.Chars = "abc";
        kit.Step();
        // From the end of "abc" the arrow puts the caret between "b" and "c", so Backspace removes
        // the "b".
        kit.Input.KeysDown.Add(Key.LeftArrow);
        kit.Step();
        kit.Input.KeysDown.Add(Key.Backspace);
        kit.Step(); // "ac", caret after "a"
        kit.Input.Chars = "\tXYZW"; // control characters are dropped, the limit holds
        kit.Step();
        // The two characters left and the four typed make exactly the limit of six, and the new
        // ones go in at the caret, not at the end.
        Assert.Equal("aXYZWc", input.Text);
        kit.Input.KeysDown.Add(Key.Home);
        kit.Step();
        // Delete removes the character after the caret, here the leading "a", and the label shows
        // the new text.
        kit.Input.KeysDown.Add(Key.Delete);
        kit.Step();
        Assert.Equal("XYZWc", label.Text);
        Assert.Null(submitted);

        // Return raises both events with the same text and gives up the focus, so the "q" typed
        // afterwards has no effect.
        kit.Input.KeysDown.Add(Key.Return);
        kit.Step();
        Assert.Equal("XYZWc", submitted);
        Assert.Equal("XYZWc", ended);
        Assert.False(input.IsFocused);
        kit.Input.Chars = "q";
        kit.Step();
        Assert.Equal("XYZWc", input.Text);
    }

    /// <summary>
    /// The first string is a key script, one step per character: \b is Backspace, e is End, h is
    /// Home, l is the left arrow, and anything else is typed as it stands.
    /// </summary>
    [Theory]
    [InlineData("x", "x")]          // typing replaces the selected text
    [InlineData("\bx", "x")]       // so does deleting it first
    [InlineData("ex", "105x")]       // End keeps it and types after it
    [InlineData("hx", "x105")]       // Home: before it
    [InlineData("lx", "x105")]       // a left arrow goes to its start
    public void A_selected_text_is_replaced_or_kept_by_the_first_key(string _strKeys, string _strText)
    {
        var kit = new UITestKit();
        var input = kit.TextField("Length");
        input.Text = "105";
        kit.Click(new Vector2(10, 10));
        // A click gives focus but selects nothing, so the selection has to be asked for.
        Assert.False(input.AllSelected);
        input.SelectAll();
        Assert.True(input.AllSelected);
        foreach (var k in _strKeys)
        {
            switch (k)
            {
                case '\b': kit.Input.KeysDown.Add(Key.Backspace); break;
                case 'e': kit.Input.KeysDown.Add(Key.End); break;
                case 'h': kit.Input.KeysDown.Add(Key.Home); break;
                case 'l': kit.Input.KeysDown.Add(Key.LeftArrow); break;
                default: kit.Input.Chars = k.ToString(); break;
            }
            kit.Step();
        }
        Assert.Equal(_strText, input.Text);
        // Whatever the first key was, it ends the selection, so a second character adds to the
        // text and does not replace it.
        Assert.False(input.AllSelected);
    }

    [Fact]
    public void Pressing_outside_ends_editing_without_submit()
    {
        var kit = new UITestKit();
        var field = UITestKit.Box(kit.Canvas.Node, "Find", 0, 0, 300, 40);
        field.AddComponent<UiImage>();
        var input = field.AddComponent<UiTextInput>();
        input.ContentType = UiContentType.IntegerNumber;
        var events = new List<string>();
        input.OnEndEdit += t => events.Add("end " + t);
        input.OnSubmit += t => events.Add("submit " + t);

        kit.Click(new Vector2(10, 10));
        // An integer field takes a minus only at the start and otherwise digits, so the "a" and
        // the last minus are dropped and "-12" is left.
        kit.Input.Chars = "-1a2-";
        kit.Step();
        // A press on empty space clears the selection, which ends the editing. OnEndEdit therefore
        // fires without OnSubmit, unlike with Return.
        kit.Click(new Vector2(600, 500));

        Assert.Equal(["end -12"], events);
        Assert.Null(kit.Events.Selected);
    }

    [Fact]
    public void Switch_flips_on_click_and_slider_follows_the_drag()
    {
        var kit = new UITestKit();
        var sw = UITestKit.Box(kit.Canvas.Node, "Sound", 0, 0, 50, 50);
        sw.AddComponent<UiImage>();
        var knob = UITestKit.Box(sw, "Knob", 0, 0, 20, 20).AddComponent<UiImage>();
        var toggle = sw.AddComponent<UiSwitch>();
        toggle.Checkmark = knob;
        var values = new List<bool>();
        toggle.OnValueChanged += values.Add;

        var sl = UITestKit.Box(kit.Canvas.Node, "Speed", 100, 0, 200, 20);
        sl.AddComponent<UiImage>();
        var slider = sl.AddComponent<UiSlider>();
        slider.MinValue = 10;
        slider.MaxValue = 20;

        kit.Click(new Vector2(25, 25));
        kit.Click(new Vector2(25, 25));
        // The switch starts off, so two clicks give on and then off, and the knob image is enabled
        // only while it is on.
        Assert.Equal([true, false], values);
        Assert.False(knob.Enabled);

        // The slider spans 100 to 300, so 150 is a quarter of the way: 10 + 0.25 * 10 = 12.5. The
        // press alone sets the value, before any movement.
        kit.Input.Mouse = new Vector2(150, 10);
        kit.Input.Button = true;
        kit.Step();
        Assert.Equal(12.5f, slider.Value, 3);
        // The button is still held, so the slider keeps following the pointer outside its own
        // rectangle.
        kit.Input.Mouse = new Vector2(900, 10); // beyond the end: clamped
        kit.Step();
        Assert.Equal(20f, slider.Value);
        kit.Input.Button = false;
        kit.Step();
    }
}

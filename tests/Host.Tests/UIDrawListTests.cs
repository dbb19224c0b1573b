/*
 * Checks the list of draw items that a canvas builds from its node tree. Each test sets up nodes
 * through UITestKit, calls BuildDrawList and reads the items back: their order, screen rectangles,
 * colours, clip switches and text. Where input matters, the kit is stepped first, because the list
 * shows the state that the last step left. The same list object can be passed again, and each
 * build then replaces its content.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

public class UIDrawListTests
{
    [Fact]
    public void Build_emits_graphics_in_hierarchy_order_with_scale_and_alpha()
    {
        var kit = new UITestKit();
        // The factor applies to positions, sizes and fonts alike: the box 10, 20, 100, 50 becomes
        // 20, 40, 200, 100, and font size 10 becomes 20.
        kit.Canvas.ScaleFactor = 2;
        var panel = UITestKit.Box(kit.Canvas.Node, "Panel", 10, 20, 100, 50);
        panel.AddComponent<UiImage>().Color = new Color(1, 0, 0, 0.5f);
        var label = UITestKit.Box(panel, "Title", 0, 0, 100, 50).AddComponent<UiLabel>();
        label.Text = "Hi";
        label.FontSize = 10;
        var hidden = UITestKit.Box(panel, "Hidden", 0, 0, 10, 10);
        hidden.AddComponent<UiImage>();
        // An inactive node adds no item, which is why the count below is two and not three.
        hidden.SetActive(false);

        var list = new UiDrawList();
        kit.Canvas.BuildDrawList(list);

        Assert.Equal(2, list.Count);
        Assert.Equal(UiDrawKind.Rect, list[0].Kind);
        Assert.Equal(new UiRect(20, 40, 200, 100), list[0].Rect);
        Assert.Equal(0.5f, list[0].Color.A);
        Assert.Equal(UiDrawKind.Text, list[1].Kind);
        Assert.Equal("Hi", list[1].Text);
        Assert.Equal(20, list[1].FontSize);
        // upper-left aligned: the line's top is the rectangle's top
        Assert.Equal(140, list[1].Rect.YMax, 3);
        Assert.Equal(20, list[1].Rect.X, 3);
    }

    [Fact]
    public void Masks_clip_and_restore_and_drop_what_lies_outside()
    {
        var kit = new UITestKit();
        var view = UITestKit.Box(kit.Canvas.Node, "View", 0, 0, 100, 100);
        view.AddComponent<UiRectMask>();
        UITestKit.Box(view, "In", 10, 10, 10, 10).AddComponent<UiImage>();
        UITestKit.Box(view, "Out", 200, 200, 10, 10).AddComponent<UiImage>();
        UITestKit.Box(kit.Canvas.Node, "After", 300, 300, 10, 10).AddComponent<UiImage>();

        var list = new UiDrawList();
        kit.Canvas.BuildDrawList(list);

        var kinds = list.Items.ToArray().Select(i => i.Kind).ToArray();
        // The mask puts one Clip item before its children and one after them. "Out" starts at 200,
        // beyond the 100 wide view, so it gets no item at all, while "After" is a sibling of the
        // view and is drawn unclipped.
        Assert.Equal([UiDrawKind.Clip, UiDrawKind.Rect, UiDrawKind.Clip, UiDrawKind.Rect], kinds);
        Assert.True(list[0].ClipOn);
        Assert.Equal(new UiRect(0, 0, 100, 100), list[0].Rect);
        Assert.False(list[2].ClipOn);
        // Each clip that was opened has been closed again, so nothing drawn later inherits it.
        Assert.Equal(0, list.ClipDepth);
    }

    [Fact]
    public void Frames_and_rebuilds_of_an_unchanged_tree_allocate_nothing()
    {
        var kit = new UITestKit();
        var panel = UITestKit.Box(kit.Canvas.Node, "Panel", 0, 0, 300, 200);
        panel.AddComponent<UiImage>();
        panel.AddComponent<UiRectMask>();
        var label = UITestKit.Box(panel, "Text", 0, 0, 300, 200).AddComponent<UiLabel>();
        label.RichText = true;
        label.Text = "a <color=#ff0000>red</color> word and a long line that wraps";
        var list = new UiDrawList();
        kit.Canvas.BuildDrawList(list);
        // The first builds may allocate, as the label lays out its rich text and the list grows.
        // Only the repeated work that follows is held to zero.
        kit.Canvas.BuildDrawList(list);

        var button = UITestKit.Box(panel, "Button", 0, 0, 50, 50);
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        kit.Input.Mouse = new Vector2(20, 20); // hovering the button
        // These steps let the event system take in the new button and the hovering pointer before
        // the measurement starts.
        kit.Step(2);

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. The loop must stay free of anything that allocates, such as LINQ, a lambda that
        // captures or an assertion.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            kit.Step();
            kit.Canvas.BuildDrawList(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_focused_input_draws_its_caret_after_the_text_and_the_placeholder_only_while_empty()
    {
        var kit = new UITestKit();
        var field = UITestKit.Box(kit.Canvas.Node, "Field", 0, 0, 300, 40);
        // A clear image adds no draw item, so the caret is the only Rect that the search below can
        // find.
        field.AddComponent<UiImage>().Color = Color.Clear;
        var hint = UITestKit.Box(field, "Hint", 0, 0, 300, 40).AddComponent<UiLabel>();
        hint.Text = "name";
        var text = UITestKit.Box(field, "Text", 0, 0, 300, 40).AddComponent<UiLabel>();
        text.FontSize = 20;
        var input = field.AddComponent<UiTextInput>();
        input.TextComponent = text;
        input.Placeholder = hint;
        var list = new UiDrawList();

        // Focus alone does not hide the placeholder; it goes once there is text.
        kit.Click(new Vector2(5, 5));
        kit.Canvas.BuildDrawList(list);
        Assert.Contains(list.Items.ToArray(), i => i.Text == "name");

        kit.Input.Chars = "abcd";
        kit.Step();
        // Four characters put the caret at the end, and the arrow moves it back by one, to 3 * 11
        // = 33 pixels. A caret fixed at the end of the text would be at 44.
        kit.Input.KeysDown.Add(Key.LeftArrow);
        kit.Step();
        kit.Canvas.BuildDrawList(list);
        var items = list.Items.ToArray();
        Assert.DoesNotContain(items, i => i.Text == "name");
        var drawn = Assert.Single(items, i => i.Kind == UiDrawKind.Text);
        var caret = Assert.Single(items, i => i.Kind == UiDrawKind.Rect);
        // after "abc" at 11 px per character
        Assert.Equal(33, caret.Rect.Center.X, 1);
        Assert.Equal(drawn.Rect.YMax, caret.Rect.YMax, 3);
    }
}

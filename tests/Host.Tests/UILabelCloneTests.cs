/*
 * Checks that labels cloned from a template keep separate texts and layouts, even when a second
 * build draws from what the first one kept.
 */
using Host.UI;
using Xunit;

namespace Host.Tests;

public class UILabelCloneTests
{
    [Fact]
    public void Copies_of_a_label_draw_their_own_texts()
    {
        var kit = new UITestKit();
        var template = UITestKit.Box(kit.Canvas.Node, "Label", 10, 10, 200, 30);
        template.AddComponent<UiLabel>().Text = "template";
        var names = new[] { "Silva", "Costa", "Pereira" };
        foreach (var name in names)
        {
            var copy = Node.Instantiate(template, kit.Canvas.Node);
            copy.GetComponent<UiLabel>()!.Text = name;
        }
        var list = new UiDrawList();
        kit.Canvas.BuildDrawList(list);
        kit.Canvas.BuildDrawList(list); // the second frame reuses each label's kept layout
        var drawn = list.Items.ToArray().Where(i => i.Text is not null).Select(i => i.Text!).ToArray();
        // The template comes first because the copies are added after it under the same parent,
        // and its own text must be untouched by theirs.
        Assert.Equal(["template", .. names], drawn);
    }
}

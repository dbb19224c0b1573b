/*
 * Loads a panel marked startHidden from layout JSON and follows it through hide and show. At first
 * its node is active, so a path lookup finds it, yet it draws nothing and lets pointers through.
 * Hiding it makes the lookup fail, and showing it fades it in.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests;

public sealed class UIViewStartHiddenTests
{
    [Fact]
    public void A_view_that_starts_hidden_is_unseen_but_findable_until_hidden_and_then_shows_animated()
    {
        var kit = new UITestKit(dt: 0.05f);
        LayoutLoader.Load("""
            { "name": "Panel", "rect": { "anchor": [0, 0], "pivot": [0, 0], "size": [100, 100] },
              "components": [ { "type": "UiImage" }, { "type": "UiView", "startHidden": true } ] }
            """, kit.Canvas.Node, new UiHandlerRegistry(), "panel.layout");
        var list = new UiDrawList();
        var inside = new Vector2(50, 50);

        kit.Step();
        kit.Canvas.BuildDrawList(list);
        Assert.Equal(0, list.Count);
        Assert.False(kit.Events.IsPointerOverUi(inside));
        Assert.False(UiManager.IsVisible("Main", "Panel"));
        Assert.NotNull(kit.World.Find("Canvas/Panel"));

        // nothing to fade: hiding deactivates at once
        Assert.True(UiManager.Hide("Main", "Panel"));
        Assert.Null(kit.World.Find("Canvas/Panel"));

        Assert.True(UiManager.Show("Main", "Panel"));
        kit.Step();
        kit.Canvas.BuildDrawList(list);
        // One 0.05 s step after Show the fade is under way, so alpha lies strictly between 0 and
        // 1.
        Assert.InRange(list[0].Color.A, 0.01f, 0.99f);
        kit.Step(4);
        kit.Canvas.BuildDrawList(list);
        // Five steps, 0.25 s in all, are enough to finish the fade.
        Assert.Equal(1f, list[0].Color.A);
        Assert.True(kit.Events.IsPointerOverUi(inside));
    }
}

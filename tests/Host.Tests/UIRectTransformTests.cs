using System.Numerics;
using Host.UI;

namespace Host.Tests;

public class UIRectTransformTests
{
    private static RectTransform Rect(Node parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var n = new Node("R");
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // centred in the 800 × 600 canvas
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new UiRect(350, 275, 100, 50) },
        // top-right corner, pivot at its own top-right, moved in by 10
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new UiRect(690, 540, 100, 50) },
        // stretched with insets
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new UiRect(10, 20, 780, 560) },
        // stretched across the width, 30 high at the bottom
        { Vector2.Zero, new(1, 0), Vector2.Zero, new(0, 5), new(0, 30), new UiRect(0, 5, 800, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_the_screen_rect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var kit = new UITestKit();
        var rt = Rect(kit.Canvas.Node, aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, rt.GetScreenRect());
        Assert.True(rt.Contains(expected.Center));
        Assert.False(rt.Contains(expected.Max + Vector2.One));
    }

    [Fact]
    public void Nesting_scale_factor_node_scale_and_screen_resize()
    {
        var kit = new UITestKit();
        kit.Canvas.ScaleFactor = 2; // canvas is 400 × 300 units
        var panel = Rect(kit.Canvas.Node, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(-200, -100));
        var child = Rect(panel.Node, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(50, 20));
        Assert.Equal(new UiRect(0, 0, 400, 400), panel.GetScreenRect());
        Assert.Equal(new UiRect(300, 360, 100, 40), child.GetScreenRect());

        panel.Node.LocalScale = new Vector3(0.5f, 0.5f, 1); // around the panel's pivot (bottom-left)
        Assert.Equal(new UiRect(150, 180, 50, 20), child.GetScreenRect());

        panel.Node.LocalScale = Vector3.One;
        kit.World.Screen.Width = 1000; // anchored to the top-right: follows the canvas edge
        Assert.Equal(new UiRect(500, 360, 100, 40), child.GetScreenRect());
        Assert.Equal(new Vector2(300, 200), panel.Size);
    }

    [Fact]
    public void Node_positions_and_rect_positions_stay_in_step()
    {
        var kit = new UITestKit();
        var strip = Rect(kit.Canvas.Node, new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(500, 60));
        var frame = Rect(strip.Node, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(60, 60));
        frame.GetScreenRect();

        // moving the node itself moves the rectangle (and the anchored position follows)
        frame.Node.LocalPosition += new Vector3(120, 0, 0);
        Assert.Equal(new UiRect(130, 530, 60, 60), frame.GetScreenRect());
        Assert.Equal(new Vector2(120, 0), frame.AnchoredPosition);

        // world position of a UI node is its pivot in screen pixels
        Assert.Equal(new Vector3(130, 560, 0), frame.Node.Position);

        // a copy keeps its place; re-parenting with world position kept keeps the screen rect
        var copy = Node.Instantiate(frame.Node, strip.Node).GetComponent<RectTransform>()!;
        Assert.Equal(new UiRect(130, 530, 60, 60), copy.GetScreenRect());
        copy.Node.SetParent(kit.Canvas.Node, true);
        Assert.Equal(new UiRect(130, 530, 60, 60), copy.GetScreenRect());

        // re-parenting without keeping the world place keeps the local position (relative to the new parent's pivot)
        var other = Node.Instantiate(frame.Node);
        other.SetParent(strip.Node, false);
        other.LocalPosition = new Vector3(60, -30, 0);
        Assert.Equal(new UiRect(70, 530, 60, 60), other.GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void Reference_resolution_scales_with_the_screen()
    {
        var kit = new UITestKit(1600, 900);
        kit.Canvas.ReferenceResolution = new Vector2(800, 600);
        kit.Canvas.MatchWidthOrHeight = 0;
        Assert.Equal(2, kit.Canvas.ScaleFactor, 4);
        kit.Canvas.MatchWidthOrHeight = 1;
        Assert.Equal(1.5f, kit.Canvas.ScaleFactor, 4);
        kit.Canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(3), kit.Canvas.ScaleFactor, 4);
    }
}

/*
 * Draws one white rounded panel in a small window and checks single pixels of the screenshot: the
 * middle, the sides, and a diagonal run through one corner. Grey reads only the green channel,
 * which is enough for a white panel.
 */
using System.Numerics;
using Host;
using Host.Raylib;
using Host.UI;

namespace PlxBoard.Tests;

/// <summary>The UI as the window draws it.</summary>
public class WindowedUiTests
{
    [WindowedFact(inProcess: true)]
    public void A_rounded_panel_has_straight_sides_and_corners_that_fade_out_smoothly()
    {
        using var window = new SmallWindow("PlxBoard UI test");
        var world = window.World;
        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        // 100 × 60 from (50, 20), corners of radius 20
        var panel = new Node("Panel");
        panel.SetParent(canvas, false);
        var rt = panel.AddComponent<RectTransform>();
        // With anchors and pivot at zero, the position is the offset of the panel's own corner, so
        // it covers columns 50 to 149 and rows 20 to 79.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(50, 20);
        rt.SizeDelta = new Vector2(100, 60);
        var image = panel.AddComponent<UiImage>();
        image.Color = new Color(1, 1, 1);
        image.CornerRadius = 20;

        var shot = window.Shot();

        float Grey(int x, int y) => shot.GetPixel(x, y).G;
        var background = Grey(10, 10);
        Assert.True(background < 0.2f, $"background {background}");
        Assert.True(Grey(100, 50) > 0.98f, "the middle");
        // Row 50 lies between the corner zones, rows 20 to 39 and 60 to 79, so the outermost
        // columns must be fully white.
        Assert.True(Grey(50, 50) > 0.98f && Grey(149, 50) > 0.98f, "the left and right sides");
        Assert.True(Grey(100, 20) > 0.98f && Grey(100, 79) > 0.98f, "the top and bottom sides");
        // along the top-left corner's diagonal: background at the corner, the panel inside, a ramp between
        var ramp = Enumerable.Range(0, 14).Select(i => Grey(50 + i, 20 + i)).ToArray();
        // The arc's centre is (70, 40), so it crosses the diagonal about 5.9 pixels in (20 -
        // 20/√2); sample 0 lies outside it and sample 13 well inside.
        Assert.True(ramp[0] - background < 0.02f, $"the corner itself is cut: {ramp[0]}");
        Assert.True(ramp[^1] > 0.98f, $"inside the arc: {ramp[^1]}");
        for (var i = 1; i < ramp.Length; i++)
            Assert.True(ramp[i] >= ramp[i - 1] - 0.01f, $"the corner's edge goes one way: {string.Join(", ", ramp)}");
        // At least one in-between value is required; a hard, jagged edge would pass the checks
        // above.
        Assert.Contains(ramp, g => g > background + 0.15f && g < 0.85f);
        // all four corners alike
        foreach (var (x, y) in new[] { (149, 20), (50, 79), (149, 79) })
            Assert.True(Grey(x, y) - background < 0.02f, $"corner ({x}, {y}) is cut");
    }
}

using System.Numerics;

namespace Host.UI;

/// <summary>
/// Root of a UI tree (its node is normally named "Canvas"). The canvas covers the screen; one canvas unit is
/// <see cref="ScaleFactor"/> pixels. Children draw in hierarchy order, later siblings on top of earlier ones and
/// children on top of their parent.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    /// <summary>
    /// Pixels per canvas unit. With a <see cref="ReferenceResolution"/> it follows the screen size instead of the
    /// value set here.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || World is null)
                return _scaleFactor;
            var logW = MathF.Log2(MathF.Max(World.Screen.Width, 1) / ReferenceResolution.X);
            var logH = MathF.Log2(MathF.Max(World.Screen.Height, 1) / ReferenceResolution.Y);
            return MathF.Pow(2, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
        set => _scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "the scale factor must be positive");
    }

    /// <summary>Screen size the layouts were made for; zero (the default) turns scaling with the screen off.</summary>
    public Vector2 ReferenceResolution { get; set; }

    /// <summary>0 scales with the screen's width, 1 with its height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Measures text for layout; the backend sets one for its real font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproxTextMeasurer.Instance;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = World?.Screen;
            return s is null ? Vector2.Zero : new Vector2(s.Width, s.Height) / ScaleFactor;
        }
    }

    /// <summary>The canvas's own frame: bottom-left of the screen, scaled; keeps its node's transform in step.</summary>
    internal UiFrame RootFrame()
    {
        var scale = ScaleFactor;
        var nodeScale = new Vector3(scale, scale, 1);
        if (Node.LocalScale != nodeScale)
            Node.LocalScale = nodeScale;
        if (Node.LocalPosition != Vector3.Zero && Node.Parent is null)
            Node.LocalPosition = Vector3.Zero;
        return new UiFrame(Matrix3x2.CreateScale(scale), Size, Vector2.Zero);
    }

    /// <summary>
    /// Fills <paramref name="list"/> (cleared first) with the drawing of every active graphic under this canvas,
    /// in drawing order, with the opacity of the show/hide animations applied.
    /// </summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        var frame = RootFrame();
        var scale = frame.PixelScale;
        DrawNode(list, Node, frame, 1f, scale);
    }

    private void DrawNode(UiDrawList list, Node node, in UiFrame frame, float alpha, float scale)
    {
        var rect = frame.ScreenRect;
        var components = node.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
                continue;
            if (c is UiGraphic g)
                g.Draw(list, rect, alpha, scale, TextMeasurer);
            else if (c is UiRectMask)
                masked = true;
        }
        if (masked)
            list.PushClip(rect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var rt = child.GetComponent<RectTransform>();
            var a = alpha * (rt?.GroupAlpha ?? 1f);
            if (a <= 0)
                continue;
            var f = frame.Child(child);
            DrawNode(list, child, f, a, f.PixelScale);
        }
        if (masked)
            list.PopClip();
    }

    /// <summary>
    /// The topmost active node under the screen point whose graphic is a raycast target, or null. Masks cut off
    /// their children outside their rectangle; elements that are fading out let pointers through.
    /// </summary>
    public Node? Raycast(Vector2 screenPoint) => Hit(Node, RootFrame(), screenPoint);

    private static Node? Hit(Node node, in UiFrame frame, Vector2 p)
    {
        var rect = frame.ScreenRect;
        var components = node.Components;
        var masked = false;
        var target = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
                continue;
            if (c is UiGraphic { RaycastTarget: true })
                target = true;
            else if (c is UiRectMask)
                masked = true;
        }
        var inside = rect.Contains(p);
        if (!masked || inside)
        {
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (!child.ActiveSelf || child.IsDestroyed)
                    continue;
                var rt = child.GetComponent<RectTransform>();
                if (rt is not null && (!rt.BlocksRaycasts || rt.GroupAlpha <= 0))
                    continue;
                var hit = Hit(child, frame.Child(child), p);
                if (hit is not null)
                    return hit;
            }
        }
        return target && inside ? node : null;
    }
}

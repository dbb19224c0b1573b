using System.Numerics;

namespace Host.UI;

/// <summary>
/// A UI node's placement worked out from its parent's: local-to-screen matrix (2D), size in its own units and
/// pivot. The rectangle in own units runs from −pivot × size to (1 − pivot) × size.
/// </summary>
internal readonly record struct UiFrame(Matrix3x2 World, Vector2 Size, Vector2 Pivot)
{
    /// <summary>The frame of <paramref name="node"/> from scratch: its canvas down to it.</summary>
    public static UiFrame Of(Node node)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null)
            return canvas.RootFrame();
        var parent = node.Parent is null ? Screen(node) : Of(node.Parent);
        return parent.Child(node);
    }

    /// <summary>The frame of a root that is not a canvas: the screen, one unit a pixel.</summary>
    private static UiFrame Screen(Node node)
    {
        var s = node.World?.Screen;
        return new UiFrame(Matrix3x2.Identity, s is null ? Vector2.Zero : new Vector2(s.Width, s.Height), Vector2.Zero);
    }

    /// <summary>The frame of a child; a node without a rect transform covers its parent's rectangle.</summary>
    public UiFrame Child(Node child)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt is null)
            return new UiFrame(LocalMatrix(child, 1f) * World, Size, Pivot);
        var size = rt.Sync(Size, Pivot);
        return new UiFrame(LocalMatrix(child, rt.AnimScale) * World, size, rt.Pivot);
    }

    private static Matrix3x2 LocalMatrix(Node n, float animScale)
    {
        var p = n.LocalPosition;
        var s = n.LocalScale;
        var q = n.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X * animScale, s.Y * animScale);
        if (q.Z != 0)
            m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W)); // the part of the rotation about z
        return m * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Screen rectangle (bounding box of the transformed corners).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var min = -Pivot * Size;
            var max = min + Size;
            var a = Vector2.Transform(min, World);
            var b = Vector2.Transform(max, World);
            if (World.M12 == 0 && World.M21 == 0)
                return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var c = Vector2.Transform(new Vector2(min.X, max.Y), World);
            var d = Vector2.Transform(new Vector2(max.X, min.Y), World);
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
                Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Pixels per unit of this frame (x scale of its matrix).</summary>
    public float PixelScale => new Vector2(World.M11, World.M12).Length();
}

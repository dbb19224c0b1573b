using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>Marks a flower-menu object and tests whether the first event point lies on it.</summary>
public sealed class UxCosmosButton : Component
{
    public bool InButton() => Contains(Node);

    /// <summary>
    /// True when there is an event point no farther from the object's position than half its width across
    /// and half its height up or down.
    /// </summary>
    public static bool Contains(Node _obj)
    {
        var points = UxTouch.m_stlVTouch;
        if (points.Count == 0 || _obj.GetComponent<RectTransform>() is not { } rt)
            return false;
        var size = rt.GetScreenRect().Size;
        var d = points[0] - _obj.Position;
        return MathF.Abs(d.X) <= size.X * 0.5f && MathF.Abs(d.Y) <= size.Y * 0.5f;
    }
}

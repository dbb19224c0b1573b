namespace Host.UI;

/// <summary>Something drawn in the UI tree at its node's rectangle: an image or a label.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, pointers hitting the rectangle stop here (and reach the buttons on this node or above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier of a button's hover/press/disabled state.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn: colour × state tint, alpha scaled by <paramref name="alpha"/>.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }

    /// <summary>Adds this graphic's items for its screen rectangle, inherited opacity and pixels per canvas unit.</summary>
    protected internal abstract void Draw(UiDrawList list, in UiRect rect, float alpha, float pixelScale, ITextMeasurer measurer);
}

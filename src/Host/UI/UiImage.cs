namespace Host.UI;

/// <summary>A filled rectangle, or a texture when <see cref="TexturePath"/> is set, tinted by the colour.</summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Image file drawn stretched over the rectangle; null draws a plain rectangle.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Radius of rounded corners, in canvas units (plain rectangles only).</summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(UiDrawList list, in UiRect rect, float alpha, float pixelScale, ITextMeasurer measurer)
    {
        var c = DrawColor(alpha);
        if (string.IsNullOrEmpty(TexturePath))
            list.Rect(rect, c, CornerRadius * pixelScale);
        else
            list.Image(rect, TexturePath, c);
    }
}

namespace Host.UI;

/// <summary>What a <see cref="UiDrawItem"/> asks the renderer to do.</summary>
public enum UiDrawKind
{
    /// <summary>Fill <see cref="UiDrawItem.Rect"/> with <see cref="UiDrawItem.Color"/>, corners rounded by <see cref="UiDrawItem.CornerRadius"/>.</summary>
    Rect,
    /// <summary>
    /// Draw <see cref="UiDrawItem.Text"/> (one line, already laid out) at <see cref="UiDrawItem.FontSize"/> pixels in
    /// <see cref="UiDrawItem.Color"/>; the top-left of the text goes to the top-left of <see cref="UiDrawItem.Rect"/>.
    /// </summary>
    Text,
    /// <summary>Draw the texture file <see cref="UiDrawItem.TexturePath"/> stretched over the rectangle, tinted by the colour.</summary>
    Image,
    /// <summary>
    /// Draw the in-memory <see cref="UiDrawItem.Picture"/> stretched over the rectangle, tinted by the colour; upload it
    /// again when <see cref="UiDrawItem.PictureVersion"/> differs from the cached one.
    /// </summary>
    Picture,
    /// <summary>
    /// From here on draw only inside <see cref="UiDrawItem.Rect"/> (scissor) when <see cref="UiDrawItem.ClipOn"/>,
    /// otherwise stop clipping. Nesting is already resolved: the rectangle is the effective one.
    /// </summary>
    Clip,
}

/// <summary>One drawing instruction in screen pixels (origin bottom-left); alpha is already applied to the colour.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    public float CornerRadius;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public string? TexturePath;
    public Image? Picture;
    public int PictureVersion;
    public bool ClipOn;
}

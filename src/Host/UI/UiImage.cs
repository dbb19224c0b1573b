namespace Host.UI;

/// <summary>
/// A filled rectangle, a texture file when <see cref="TexturePath"/> is set, or an in-memory picture when
/// <see cref="Picture"/> is set (it wins over the file), tinted by the colour.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private Image? _picture;

    /// <summary>Image file drawn stretched over the rectangle; null draws a plain rectangle.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Radius of rounded corners, in canvas units (plain rectangles only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// A picture in memory drawn stretched over the rectangle. Setting another one (or null) lets go of the old one,
    /// whose texture the renderer frees once no image shows it; so does destroying the node.
    /// </summary>
    public Image? Picture
    {
        get => _picture;
        set
        {
            if (ReferenceEquals(value, _picture))
                return;
            UiPictures.Unuse(_picture);
            _picture = value;
            UiPictures.Use(value);
            PictureVersion++;
        }
    }

    /// <summary>Rises when the picture is set or its pixels changed (<see cref="PictureChanged"/>): the renderer uploads it again.</summary>
    public int PictureVersion { get; private set; }

    /// <summary>Call after changing the pixels of the shown picture in place, so the cached texture is refreshed.</summary>
    public void PictureChanged() => PictureVersion++;

    protected internal override void OnCloned() => UiPictures.Use(_picture);

    protected internal override void OnDestroy()
    {
        UiPictures.Unuse(_picture);
        _picture = null;
    }

    protected internal override void Draw(UiDrawList list, in UiRect rect, float alpha, float pixelScale, ITextMeasurer measurer)
    {
        var c = DrawColor(alpha);
        if (_picture is not null)
            list.Picture(rect, _picture, PictureVersion, c);
        else if (string.IsNullOrEmpty(TexturePath))
            list.Rect(rect, c, CornerRadius * pixelScale);
        else
            list.Image(rect, TexturePath, c);
    }
}

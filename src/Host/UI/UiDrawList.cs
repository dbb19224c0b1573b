using System.Runtime.InteropServices;

namespace Host.UI;

/// <summary>
/// The UI of one frame as a flat list of drawing instructions, in drawing order (later items on top).
/// Filled by <see cref="Canvas.BuildDrawList"/>; the list keeps its storage between frames, so refilling it
/// allocates nothing once it has grown. Fully transparent items and items outside the current clip are dropped.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<UiRect> _clips = [];

    public int Count => _items.Count;

    /// <summary>The items, valid until the list changes.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public ref readonly UiDrawItem this[int index] => ref CollectionsMarshal.AsSpan(_items)[index];

    /// <summary>Clip depth left open; zero after a complete build.</summary>
    public int ClipDepth => _clips.Count;

    public void Clear()
    {
        _items.Clear();
        _clips.Clear();
    }

    public void Rect(UiRect rect, Color color, float cornerRadius = 0)
    {
        if (color.A <= 0 || !Visible(rect))
            return;
        _items.Add(new UiDrawItem { Kind = UiDrawKind.Rect, Rect = rect, Color = color, CornerRadius = cornerRadius });
    }

    /// <summary>One laid-out line piece; <paramref name="rect"/> is its box (top-left = where the text starts).</summary>
    public void Text(UiRect rect, string text, Color color, float fontSize, bool bold)
    {
        if (color.A <= 0 || text.Length == 0 || !Visible(rect))
            return;
        _items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Rect = rect, Color = color, Text = text, FontSize = fontSize, Bold = bold,
        });
    }

    /// <summary>All pieces of a laid-out text block whose box is <paramref name="rect"/>, their colours multiplied by <paramref name="tint"/>.</summary>
    public void Text(UiRect rect, TextLayout layout, Color tint)
    {
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var box = new UiRect(rect.X + p.X, rect.YMax - p.Y - p.Height, p.Width, p.Height);
            Text(box, p.Text, p.Color * tint, p.Size, p.Bold);
        }
    }

    public void Image(UiRect rect, string texturePath, Color tint)
    {
        if (tint.A <= 0 || !Visible(rect))
            return;
        _items.Add(new UiDrawItem { Kind = UiDrawKind.Image, Rect = rect, Color = tint, TexturePath = texturePath });
    }

    /// <summary>An in-memory picture stretched over the rectangle; <paramref name="version"/> rises when its pixels change.</summary>
    public void Picture(UiRect rect, Image picture, int version, Color tint)
    {
        if (tint.A <= 0 || !Visible(rect))
            return;
        _items.Add(new UiDrawItem { Kind = UiDrawKind.Picture, Rect = rect, Color = tint, Picture = picture, PictureVersion = version });
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (within any clip already open) until <see cref="PopClip"/>.</summary>
    public void PushClip(UiRect rect)
    {
        var clip = _clips.Count > 0 ? _clips[^1].Intersect(rect) : rect;
        _clips.Add(clip);
        _items.Add(new UiDrawItem { Kind = UiDrawKind.Clip, Rect = clip, ClipOn = true });
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            throw new InvalidOperationException("PopClip without PushClip");
        _clips.RemoveAt(_clips.Count - 1);
        if (_items.Count > 0 && _items[^1].Kind == UiDrawKind.Clip)
            _items.RemoveAt(_items.Count - 1); // nothing was drawn inside: drop the empty clip
        if (_clips.Count > 0)
            _items.Add(new UiDrawItem { Kind = UiDrawKind.Clip, Rect = _clips[^1], ClipOn = true });
        else
            _items.Add(new UiDrawItem { Kind = UiDrawKind.Clip });
    }

    /// <summary>True when the rectangle is inside the current clip at least in part.</summary>
    public bool Visible(in UiRect rect) => _clips.Count == 0 || _clips[^1].Overlaps(rect);
}

namespace Host.UI;

/// <summary>The blinking caret of a focused text input, drawn over the input's text label (on the label's node).</summary>
public sealed class UiCaret : UiGraphic
{
    /// <summary>The input whose caret this is.</summary>
    public UiTextInput? Input { get; set; }

    /// <summary>Width in canvas units.</summary>
    public float Width { get; set; } = 2;

    /// <summary>The highlight over a selected text.</summary>
    public Color SelectionColor { get; set; } = Color.FromBytes(47, 128, 237, 90);

    /// <summary>Seconds of one on-off cycle.</summary>
    public float BlinkPeriod { get; set; } = 1f;

    public UiCaret()
    {
        RaycastTarget = false;
        Color = Color.Black;
    }

    protected internal override void Draw(UiDrawList list, in UiRect rect, float alpha, float pixelScale, ITextMeasurer measurer)
    {
        var label = Input?.TextComponent;
        if (Input is null || !Input.IsFocused || label is null || World is null)
            return;
        if (Input.AllSelected && label.Layout.Pieces.Count > 0)
        {
            // the selected text under a steady highlight, in place of the caret
            var p = label.Layout.Pieces[0];
            var h = measurer.LineHeight(label.FontSize * pixelScale);
            var wide = measurer.Measure(Input.Text, label.FontSize * pixelScale, label.Bold).X;
            list.Rect(new UiRect(rect.X + p.X, rect.YMax - p.Y - h, wide, h), SelectionColor.WithAlpha(SelectionColor.A * alpha));
            return;
        }
        if (BlinkPeriod > 0 && World.Time.TimeSinceStart % BlinkPeriod >= BlinkPeriod * 0.5)
            return;
        var size = label.FontSize * pixelScale;
        var lineHeight = measurer.LineHeight(size);
        var caret = Input.CaretPosition;
        var text = Input.Text;
        float x;
        float top;
        var pieces = label.Layout.Pieces;
        if (pieces.Count > 0 && text.Length > 0)
        {
            // one line: place by the first piece and the width of the text before the caret
            x = pieces[0].X + measurer.Measure(text.AsSpan(0, Math.Min(caret, text.Length)), size, label.Bold).X;
            top = pieces[0].Y;
        }
        else
        {
            x = TextLayout.AlignX(label.Alignment, rect.Width);
            top = TextLayout.AlignY(label.Alignment, rect.Height - lineHeight);
        }
        var w = Width * pixelScale;
        list.Rect(new UiRect(rect.X + x - w * 0.5f, rect.YMax - top - lineHeight, w, lineHeight), DrawColor(alpha));
    }
}

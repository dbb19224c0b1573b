namespace Host.UI;

/// <summary>
/// Text drawn in the node's rectangle. With <see cref="RichText"/> set, colour, bold and size tags in the text
/// style it; otherwise the text is shown as written. The laid-out lines are kept until text, style or the
/// rectangle's size change.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private readonly List<TextRun> _runs = [];
    private readonly List<TextRun> _scaled = [];
    private TextLayout _layout = new();
    private string _text = "";
    private bool _runsDirty = true;
    private Color _runsColor;
    private float _runsSize;
    private bool _runsBold;
    private bool _runsRich;
    private LayoutKey _layoutKey;

    private readonly record struct LayoutKey(float Width, float Height, float Scale, TextAnchor Alignment, bool Wrap,
        TextOverflow Overflow, ITextMeasurer? Measurer);

    public UiLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            _runsDirty = true;
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Interpret colour, bold and size tags.</summary>
    public bool RichText { get; set; }

    /// <summary>The styled runs of the current text (sizes in canvas units).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            UpdateRuns();
            return _runs;
        }
    }

    /// <summary>The lines as last laid out for drawing.</summary>
    public TextLayout Layout => _layout;

    /// <summary>A copy lays out its own text: the kept layout is not shared with the template.</summary>
    protected internal override void OnCloned()
    {
        _layout = new TextLayout();
        _layoutKey = default;
        _runsDirty = true;
    }

    /// <summary>Drops the kept layout so the next draw lays the text out again.</summary>
    public void Rebuild()
    {
        _runsDirty = true;
        _layoutKey = default;
    }

    protected internal override void Draw(UiDrawList list, in UiRect rect, float alpha, float pixelScale, ITextMeasurer measurer)
    {
        if (_text.Length == 0)
            return;
        LayOut(rect, pixelScale, measurer);
        list.Text(rect, _layout, Tint.WithAlpha(Tint.A * alpha));
    }

    /// <summary>Lays the text out for a rectangle (pixels) unless nothing changed since the last time.</summary>
    internal void LayOut(in UiRect rect, float pixelScale, ITextMeasurer measurer)
    {
        var changed = UpdateRuns();
        var key = new LayoutKey(rect.Width, rect.Height, pixelScale, Alignment, Wrap, Overflow, measurer);
        if (!changed && key == _layoutKey)
            return;
        _layoutKey = key;
        _scaled.Clear();
        foreach (var r in _runs)
            _scaled.Add(r with { Size = r.Size * pixelScale });
        _layout.Build(_scaled, rect.Width, rect.Height, Alignment, Wrap, Overflow, measurer, FontSize * pixelScale);
    }

    private bool UpdateRuns()
    {
        if (!_runsDirty && _runsColor == Color && _runsSize == FontSize && _runsBold == Bold && _runsRich == RichText)
            return false;
        _runsDirty = false;
        _runsColor = Color;
        _runsSize = FontSize;
        _runsBold = Bold;
        _runsRich = RichText;
        if (RichText)
        {
            RichTextParser.Parse(_text, Color, FontSize, _runs);
            if (Bold)
                for (var i = 0; i < _runs.Count; i++)
                    _runs[i] = _runs[i] with { Bold = true };
        }
        else
        {
            _runs.Clear();
            _runs.Add(new TextRun(_text, Color, FontSize, Bold));
        }
        return true;
    }
}

using System.Numerics;

namespace Host.UI;

/// <summary>One laid-out piece of a text block: a single-style stretch of one line, placed from the block's top-left (y down).</summary>
public readonly record struct TextPiece(string Text, float X, float Y, float Width, float Height, Color Color, float Size, bool Bold);

/// <summary>
/// Breaks styled runs into lines for a box (pixels) and places the pieces by alignment. Words wrap at spaces; a word
/// wider than the box breaks between characters; "\n" always breaks. The result is kept until the next <see cref="Build"/>.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextPiece> _pieces = [];
    private readonly List<Line> _lines = [];
    private readonly List<Pending> _line = [];
    private ITextMeasurer _m = ApproxTextMeasurer.Instance;
    private float _x;
    private bool _afterWrap;

    private readonly record struct Line(int First, int Count, float Width, float Height);

    /// <summary>A piece of the current line: characters [Start, End) of run Run, starting at X.</summary>
    private record struct Pending(int Run, int Start, int End, float X);

    private IReadOnlyList<TextRun> _runs = [];

    public IReadOnlyList<TextPiece> Pieces => _pieces;

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>Lays out <paramref name="runs"/> (sizes in pixels) in a box of the given size.</summary>
    public void Build(IReadOnlyList<TextRun> runs, float width, float height, TextAnchor alignment, bool wrap,
        TextOverflow overflow, ITextMeasurer measurer, float emptyLineSize)
    {
        _pieces.Clear();
        _lines.Clear();
        _line.Clear();
        _runs = runs;
        _m = measurer;
        _x = 0;
        _afterWrap = false;
        var maxWidth = wrap ? MathF.Max(width, 0) : float.PositiveInfinity;

        for (var r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    EndLine(emptyLineSize, false);
                    i++;
                    continue;
                }
                var space = text[i] == ' ';
                var end = i;
                while (end < text.Length && text[end] != '\n' && (text[end] == ' ') == space)
                    end++;
                if (space)
                {
                    // spaces that a wrap pushed to the start of a line are dropped
                    if (_line.Count > 0 || !_afterWrap)
                        Append(r, i, end, Width(r, i, end));
                }
                else
                    AppendWord(r, i, end, maxWidth, emptyLineSize);
                i = end;
            }
        }
        EndLine(emptyLineSize, false);
        Place(width, height, alignment, overflow);
    }

    private void AppendWord(int r, int start, int end, float maxWidth, float emptyLineSize)
    {
        var w = Width(r, start, end);
        if (_x + w <= maxWidth || (_x == 0 && w <= maxWidth))
        {
            Append(r, start, end, w);
            return;
        }
        if (_x > 0)
            EndLine(emptyLineSize, true);
        if (w <= maxWidth)
        {
            Append(r, start, end, w);
            return;
        }
        // longer than a whole line: as many characters per line as fit (at least one)
        var s = start;
        while (s < end)
        {
            var e = s + 1;
            while (e < end && Width(r, s, e + 1) <= maxWidth)
                e++;
            Append(r, s, e, Width(r, s, e));
            if (e < end)
                EndLine(emptyLineSize, true);
            s = e;
        }
    }

    private float Width(int r, int start, int end)
    {
        var run = _runs[r];
        return _m.Measure(run.Text.AsSpan(start, end - start), run.Size, run.Bold).X;
    }

    private void Append(int r, int start, int end, float w)
    {
        if (_line.Count > 0 && _line[^1].Run == r && _line[^1].End == start)
            _line[^1] = _line[^1] with { End = end };
        else
            _line.Add(new Pending(r, start, end, _x));
        _x += w;
    }

    private void EndLine(float emptyLineSize, bool wrapped)
    {
        if (wrapped)
            TrimTrailingSpaces();
        var first = _pieces.Count;
        var height = 0f;
        var width = 0f;
        foreach (var p in _line)
        {
            var run = _runs[p.Run];
            var text = run.Text.Substring(p.Start, p.End - p.Start);
            var w = _m.Measure(text, run.Size, run.Bold).X;
            var h = _m.LineHeight(run.Size);
            height = MathF.Max(height, h);
            width = MathF.Max(width, p.X + w);
            _pieces.Add(new TextPiece(text, p.X, 0, w, h, run.Color, run.Size, run.Bold));
        }
        if (_line.Count == 0)
            height = _m.LineHeight(emptyLineSize);
        _lines.Add(new Line(first, _pieces.Count - first, width, height));
        _line.Clear();
        _x = 0;
        _afterWrap = wrapped;
    }

    private void TrimTrailingSpaces()
    {
        while (_line.Count > 0)
        {
            var p = _line[^1];
            var text = _runs[p.Run].Text;
            var end = p.End;
            while (end > p.Start && text[end - 1] == ' ')
                end--;
            if (end > p.Start)
            {
                _line[^1] = p with { End = end };
                return;
            }
            _line.RemoveAt(_line.Count - 1);
        }
    }

    private void Place(float width, float height, TextAnchor alignment, TextOverflow overflow)
    {
        var lineCount = _lines.Count;
        var total = 0f;
        var widest = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            if (overflow == TextOverflow.Truncate && total + _lines[i].Height > height + 0.01f)
            {
                lineCount = i;
                break;
            }
            total += _lines[i].Height;
            widest = MathF.Max(widest, _lines[i].Width);
        }
        if (lineCount < _lines.Count)
            _pieces.RemoveRange(_lines[lineCount].First, _pieces.Count - _lines[lineCount].First);
        PreferredSize = new Vector2(widest, total);

        var top = AlignY(alignment, height - total);
        for (var li = 0; li < lineCount; li++)
        {
            var line = _lines[li];
            var left = AlignX(alignment, width - line.Width);
            for (var i = line.First; i < line.First + line.Count; i++)
            {
                var p = _pieces[i];
                // pieces of a smaller size sit on the line's bottom
                _pieces[i] = p with { X = left + p.X, Y = top + line.Height - p.Height };
            }
            top += line.Height;
        }
    }

    /// <summary>How far the alignment moves content right within <paramref name="free"/> spare width.</summary>
    internal static float AlignX(TextAnchor alignment, float free) =>
        ((int)alignment % 3) switch { 0 => 0f, 1 => free * 0.5f, _ => free };

    /// <summary>How far the alignment moves content down within <paramref name="free"/> spare height.</summary>
    internal static float AlignY(TextAnchor alignment, float free) =>
        ((int)alignment / 3) switch { 0 => 0f, 1 => free * 0.5f, _ => free };
}

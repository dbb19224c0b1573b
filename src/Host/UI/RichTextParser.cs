using System.Globalization;
using System.Text;

namespace Host.UI;

/// <summary>
/// Parses rich text into styled runs. Tags: &lt;color=#rrggbb&gt; or &lt;color=#rrggbbaa&gt; … &lt;/color&gt;,
/// &lt;b&gt; … &lt;/b&gt;, &lt;size=N&gt; … &lt;/size&gt;. Each kind nests on its own stack, so interleaved tags close
/// the right style. Anything else, a tag with a bad value and a closing tag with nothing open stay as text;
/// a tag left open lasts to the end.
/// </summary>
public static class RichTextParser
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<TextRun> into)
    {
        into.Clear();
        var colors = new List<Color>();
        var sizes = new List<float>();
        var bold = 0;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && Recognize(text.AsSpan(i + 1, close - i - 1), colors.Count, sizes.Count, bold, out var tag))
                {
                    Flush();
                    switch (tag.Kind)
                    {
                        case TagKind.Bold: bold++; break;
                        case TagKind.EndBold: bold--; break;
                        case TagKind.Color: colors.Add(tag.Color); break;
                        case TagKind.EndColor: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.Size: sizes.Add(tag.Size); break;
                        default: sizes.RemoveAt(sizes.Count - 1); break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            if (sb.Length == 0)
                return;
            var c = colors.Count > 0 ? colors[^1] : baseColor;
            var s = sizes.Count > 0 ? sizes[^1] : baseSize;
            var b = bold > 0;
            if (into.Count > 0 && into[^1].Color == c && into[^1].Size == s && into[^1].Bold == b)
                into[^1] = into[^1] with { Text = into[^1].Text + sb };
            else
                into.Add(new TextRun(sb.ToString(), c, s, b));
            sb.Clear();
        }
    }

    private enum TagKind { Bold, EndBold, Color, EndColor, Size, EndSize }

    private readonly record struct Tag(TagKind Kind, Color Color = default, float Size = 0);

    /// <summary>The tag a body stands for, if it is one we understand with what is open now.</summary>
    private static bool Recognize(ReadOnlySpan<char> body, int openColors, int openSizes, int openBold, out Tag tag)
    {
        tag = default;
        if (body.SequenceEqual("b"))
            tag = new Tag(TagKind.Bold);
        else if (body.SequenceEqual("/b") && openBold > 0)
            tag = new Tag(TagKind.EndBold);
        else if (body.SequenceEqual("/color") && openColors > 0)
            tag = new Tag(TagKind.EndColor);
        else if (body.SequenceEqual("/size") && openSizes > 0)
            tag = new Tag(TagKind.EndSize);
        else if (body.StartsWith("color=") && Unquote(body[6..]) is [ '#', ..] hex && Color.TryParseHex(hex.ToString(), out var c))
            tag = new Tag(TagKind.Color, c);
        else if (body.StartsWith("size=") && TryParseSize(body[5..], out var size))
            tag = new Tag(TagKind.Size, Size: size);
        else
            return false;
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float size) =>
        float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}

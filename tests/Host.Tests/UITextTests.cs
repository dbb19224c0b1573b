/*
 * Checks rich text parsing and text layout by flattening their output into one string per case, so
 * a failure shows the whole result at once. Runs feeds markup to RichTextParser and Lines feeds a
 * single run to TextLayout; the theories compare the strings with the inline data.
 * ApproxTextMeasurer stands in for a real font, which makes the expected pixel positions plain
 * arithmetic.
 */
using Host.UI;

namespace Host.Tests;

public class UITextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>Runs written as "text|#rrggbbaa|size|b" joined by " ; ".</summary>
    private static string Runs(string rich)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(rich, Base, 10, runs);
        return string.Join(" ; ", runs.Select(r => $"{r.Text}|{r.Color.ToHex()}|{r.Size}{(r.Bold ? "|b" : "")}"));
    }

    /// <summary>
    /// Tags need not nest: in the x, y, z case &lt;/b&gt; ends the bold while size 20 carries on to
    /// z. A tag that is unknown, malformed or never opened stays in the text as written, and its
    /// closing tag stays with it.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|#ffffffff|10")]
    [InlineData("<color=#ff0000ff>red</color> rest", "red|#ff0000ff|10 ;  rest|#ffffffff|10")]
    [InlineData("<color=#f8FF10> 03-14 x</color>", " 03-14 x|#f8ff10ff|10")]
    [InlineData("<color=#00ff00>a<color=#0000ff>b</color>c</color>", "a|#00ff00ff|10 ; b|#0000ffff|10 ; c|#00ff00ff|10")]
    [InlineData("<b>x<size=20>y</b>z</size>", "x|#ffffffff|10|b ; y|#ffffffff|20|b ; z|#ffffffff|20")]
    [InlineData("<color=#ff0000>open to the end", "open to the end|#ff0000ff|10")]
    [InlineData("stray</color> and </b>", "stray</color> and </b>|#ffffffff|10")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>|#ffffffff|10")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>|#ffffffff|10")]
    [InlineData("a <i>b</i> 1<2 <size=-3>c", "a <i>b</i> 1<2 <size=-3>c|#ffffffff|10")]
    [InlineData("<b></b>", "")]
    public void Rich_text_parses_into_runs(string rich, string expected) => Assert.Equal(expected, Runs(rich));

    /// <summary>
    /// A character is 0.55 of the font size wide, so size 10 / 0.55 gives 10 px. Expected rows lie
    /// about 21.8 px apart and round to 0, 22 and 44.
    /// </summary>
    private static string Lines(string text, float width, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft,
        float height = 1000, TextOverflow overflow = TextOverflow.Overflow)
    {
        var layout = new TextLayout();
        // 10 px per character, 12 px per line
        layout.Build([new TextRun(text, Base, 10 / 0.55f, false)], width, height, align, wrap, overflow, ApproxTextMeasurer.Instance, 10 / 0.55f);
        return string.Join(" | ", layout.Pieces.Select(p => $"{p.Text}@{MathF.Round(p.X)},{MathF.Round(p.Y)}"));
    }

    /// <summary>
    /// At width 80 "one two" takes 70 px and "three" no longer fits; the space at the break is
    /// dropped. An empty line yields no piece but keeps its height, which puts b at 44.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, "one two@0,0 | three@0,22")]
    [InlineData("one two three", 1000, "one two three@0,0")]
    [InlineData("abcdefghij", 40, "abcd@0,0 | efgh@0,22 | ij@0,44")]
    [InlineData("a\n\nb", 100, "a@0,0 | b@0,44")]
    [InlineData("  lead", 100, "  lead@0,0")]
    public void Layout_wraps_words_and_breaks_long_ones(string text, float width, string expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Layout_aligns_and_truncates()
    {
        // Two characters take 20 px, so x is (100 - 20) / 2 = 40, and y is (100 - 21.8) / 2,
        // rounded to 39.
        Assert.Equal("ab@40,39", Lines("ab", 100, align: TextAnchor.MiddleCenter, height: 100));
        Assert.Equal("ab@80,78", Lines("ab", 100, align: TextAnchor.LowerRight, height: 100));
        // "aa bb" fills the 50 px exactly; a second line would end near 43.6 px, beyond the height
        // of 30, so "cc" is dropped.
        Assert.Equal("aa bb@0,0", Lines("aa bb cc", 50, height: 30, overflow: TextOverflow.Truncate));
    }
}

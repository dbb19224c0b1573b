/*
 * Checks what TextEscape.Shown returns: control characters, line separators and unpaired
 * surrogates become visible escapes, and long results are cut to a limit that ends in an ellipsis.
 */
using Host;

namespace Host.Tests;

public class TextEscapeTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\u001b[31mb", "a\\x1b[31mb")]
    [InlineData("one\rtwo\fthree\nfour\u0000", "one\\x0dtwo\\x0cthree\\x0afour\\x00")]
    [InlineData("c1\u0085 and\u2028line", "c1\\x85 and\\u2028line")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    public void ControlCharactersAreShownAsEscapes(string text, string shown) =>
        Assert.Equal(shown, TextEscape.Shown(text));

    /// <summary>
    /// Attribute strings are stored as UTF-8, which cannot hold an unpaired surrogate, so this case
    /// has its own method.
    /// </summary>
    [Fact]
    public void ALoneSurrogateIsEscaped() => Assert.Equal("lone \\ud800 surrogate", TextEscape.Shown("lone \ud800 surrogate"));

    [Theory]
    [InlineData("abcdef", 6, "abcdef")]
    [InlineData("abcdefg", 6, "abcde…")]
    [InlineData("ab\u001bcdef", 6, "ab…")]
    [InlineData("abcd\ud83d\ude00", 6, "abcd\ud83d\ude00")]
    [InlineData("abcd\ud83d\ude00x", 6, "abcd…")]
    public void LongTextIsCutToTheLimitWithAnEllipsis(string text, int max, string shown) =>
        Assert.Equal(shown, TextEscape.Shown(text, max));

    [Fact]
    public void AHugeTextStaysShort()
    {
        // Without a given limit a default one applies. The ending shows that the last escape
        // before the cut is whole.
        var shown = TextEscape.Shown(new string('\u001b', 300_000));
        Assert.True(shown.Length <= 120);
        Assert.EndsWith("\\x1b…", shown);
    }
}

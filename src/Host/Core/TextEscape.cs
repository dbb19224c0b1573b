using System.Globalization;
using System.Text;

namespace Host;

/// <summary>Outside text made safe to show in one message line.</summary>
public static class TextEscape
{
    /// <summary>
    /// Control characters, line and paragraph separators and lone surrogates as \x.. (\u.... above 0xFF);
    /// cut to at most <paramref name="max"/> characters, the last being "…" when something was cut.
    /// </summary>
    public static string Shown(string s, int max = 120)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        var sb = new StringBuilder(Math.Min(s.Length, max) + 8);
        var cut = 0;
        for (var i = 0; i < s.Length && sb.Length <= max; i++)
        {
            if (sb.Length <= max - 1)
                cut = sb.Length;
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                sb.Append(c).Append(s[++i]);
            else if (IsUnsafe(c))
                sb.Append(c <= 0xFF ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
            else
                sb.Append(c);
        }
        if (sb.Length <= max)
            return sb.ToString();
        sb.Length = cut;
        return sb.Append('…').ToString();
    }

    private static bool IsUnsafe(char c) => char.IsSurrogate(c) || char.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}

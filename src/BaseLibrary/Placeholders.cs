using System.Text;

namespace BaseLibrary;

/// <summary>Fills "{Name}" in a text from the event, the context and the global variables, in that order.</summary>
internal static class Placeholders
{
    /// <summary>The text with every known {Name} replaced by the variable's value; unknown ones stay as written.</summary>
    public static string Fill(string format, Record? evt, Record? ctx, Record? globals) => Fill(format, evt, ctx, globals, null);

    /// <summary>
    /// An address: a placeholder that starts the text (the server's address) goes in as it is, every later one
    /// escaped as a URL component, so a value cannot change the path or add query parameters.
    /// </summary>
    public static string FillUrl(string format, Record? evt, Record? ctx, Record? globals) =>
        Fill(format, evt, ctx, globals, Uri.EscapeDataString);

    private static string Fill(string format, Record? evt, Record? ctx, Record? globals, Func<string, string>? escape)
    {
        var open = format.IndexOf('{');
        if (open < 0)
            return format;
        var sb = new StringBuilder(format.Length + 16);
        var i = 0;
        while (open >= 0)
        {
            var close = format.IndexOf('}', open + 1);
            if (close < 0)
                break;
            sb.Append(format, i, open - i);
            var name = format.AsSpan(open + 1, close - open - 1);
            var h = Fnv.Hash(name);
            if (name.Length > 0 && Param.Find(h, evt, ctx, globals, out var v))
                sb.Append(escape is null || open == 0 ? v.ToString() : escape(v.ToString()));
            else
                sb.Append(format, open, close - open + 1);
            i = close + 1;
            open = format.IndexOf('{', i);
        }
        sb.Append(format, i, format.Length - i);
        return sb.ToString();
    }
}

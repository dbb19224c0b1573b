using System.Text;

namespace BaseLibrary;

/// <summary>Fills "{Name}" in a text from the event, the context and the global variables, in that order.</summary>
internal static class Placeholders
{
    /// <summary>The text with every known {Name} replaced by the variable's value; unknown ones stay as written.</summary>
    public static string Fill(string format, Record? evt, Record? ctx, Record? globals)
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
                sb.Append(v.ToString());
            else
                sb.Append(format, open, close - open + 1);
            i = close + 1;
            open = format.IndexOf('{', i);
        }
        sb.Append(format, i, format.Length - i);
        return sb.ToString();
    }
}

using System.Text;
using System.Text.RegularExpressions;
using BaseLibrary;

namespace PlxBoard;

/// <summary>
/// A machine as a Mermaid state diagram: a box per state listing the handlers that stay in it, an arrow per handler
/// that goes to a state, the machine-wide handlers from an "any state" box, and the enter, update and exit calls in
/// a note beside their state.
/// </summary>
internal static partial class FlowExportMermaid
{
    public static string Write(MachineDef _machine)
    {
        var ids = FlowExportLabels.StateIds(_machine);
        var sb = new StringBuilder("stateDiagram-v2\n");
        foreach (var s in _machine.States.Values)
        {
            Line(sb, $"state \"{Text(s.Name)}\" as {ids[s]}");
            Stays(sb, ids[s], s.On);
        }
        Line(sb, $"[*] --> {ids[_machine.Initial]}");
        foreach (var s in _machine.States.Values)
            Goes(sb, ids[s], s.On, ids);
        if (_machine.On.Length > 0)
        {
            Line(sb, $"state \"{FlowExportLabels.AnyStateTitle}\" as {FlowExportLabels.AnyStateId}");
            Stays(sb, FlowExportLabels.AnyStateId, _machine.On);
            Goes(sb, FlowExportLabels.AnyStateId, _machine.On, ids);
            Line(sb, "classDef machineWide stroke-dasharray: 5 5");
            Line(sb, $"class {FlowExportLabels.AnyStateId} machineWide");
        }
        foreach (var s in _machine.States.Values)
        {
            var note = FlowExportLabels.Note(s);
            if (note.Count == 0)
                continue;
            Line(sb, $"note right of {ids[s]}");
            foreach (var l in note)
                Line(sb, "    " + Text(l));
            Line(sb, "end note");
        }
        return sb.ToString();
    }

    /// <summary>The handlers without a next state, as lines in their state's box.</summary>
    private static void Stays(StringBuilder _sb, string _strId, Handler[] _handlers)
    {
        foreach (var h in _handlers)
        {
            if (h.Goto is null)
                Line(_sb, $"{_strId} : {Text(FlowExportLabels.Handler(h))}");
        }
    }

    private static void Goes(StringBuilder _sb, string _strId, Handler[] _handlers, Dictionary<StateDef, string> _ids)
    {
        foreach (var h in _handlers)
        {
            if (h.Goto is { } to)
                Line(_sb, $"{_strId} --> {_ids[to]} : {Text(FlowExportLabels.Handler(h))}");
        }
    }

    private static void Line(StringBuilder _sb, string _strLine) => _sb.Append("    ").Append(_strLine).Append('\n');

    /// <summary>
    /// A text that Mermaid reads as one label: no line breaks, no ';' (it ends a statement), no '"' (it ends a state's
    /// title), no '<' or '>' (taken for markup), a space after every ':' (two in a row, or one at the end, end the
    /// label), no "%%" (a comment) and no "direction" before a direction's name (the reader takes the whole line for
    /// the diagram's direction).
    /// </summary>
    private static string Text(string _str)
    {
        var sb = new StringBuilder(_str.Length + 8);
        for (var i = 0; i < _str.Length; i++)
        {
            var c = _str[i];
            switch (c)
            {
                case '\n' or '\r' or '\t':
                    sb.Append(' ');
                    break;
                case ';':
                    sb.Append(',');
                    break;
                case '"':
                    sb.Append('\'');
                    break;
                case '<':
                    sb.Append('‹');
                    break;
                case '>':
                    sb.Append('›');
                    break;
                case ':':
                    sb.Append(i + 1 < _str.Length && _str[i + 1] == ' ' ? ":" : ": ");
                    break;
                case '%' when i + 1 < _str.Length && _str[i + 1] == '%':
                    sb.Append("% ");
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        return DirectionWord().Replace(sb.ToString(), "direction-$1");
    }

    [GeneratedRegex(@"direction\s+(tb|bt|rl|lr)", RegexOptions.IgnoreCase)]
    private static partial Regex DirectionWord();
}

using System.Text;
using BaseLibrary;

namespace PlxBoard;

/// <summary>
/// A machine as a Graphviz graph, drawn like its Mermaid diagram: a box per state with the handlers that stay in it,
/// an arrow per handler that goes to a state, a dashed "any state" box for the machine-wide handlers, a note shape for
/// the enter, update and exit calls.
/// </summary>
internal static class FlowExportDot
{
    public static string Write(MachineDef _machine)
    {
        var ids = FlowExportLabels.StateIds(_machine);
        var sb = new StringBuilder();
        sb.Append("digraph ").Append(Quoted(_machine.Name)).Append(" {\n");
        Line(sb, "node [shape=box, style=rounded, fontname=\"Helvetica\", fontsize=11];");
        Line(sb, "edge [fontname=\"Helvetica\", fontsize=9];");
        Line(sb, "start [shape=point, width=0.15, label=\"\"];");
        foreach (var s in _machine.States.Values)
            Line(sb, $"{ids[s]} [label={Box(s.Name, s.On)}];");
        Line(sb, $"start -> {ids[_machine.Initial]};");
        foreach (var s in _machine.States.Values)
            Goes(sb, ids[s], s.On, ids);
        if (_machine.On.Length > 0)
        {
            Line(sb, $"{FlowExportLabels.AnyStateId} [label={Box(FlowExportLabels.AnyStateTitle, _machine.On)}, style=\"rounded,dashed\"];");
            Goes(sb, FlowExportLabels.AnyStateId, _machine.On, ids);
        }
        foreach (var s in _machine.States.Values)
        {
            var note = FlowExportLabels.Note(s);
            if (note.Count == 0)
                continue;
            var id = "note_" + ids[s];
            Line(sb, $"{id} [shape=note, style=\"\", label=\"{string.Concat(note.Select(l => Escaped(l) + "\\l"))}\"];");
            Line(sb, $"{ids[s]} -> {id} [style=dotted, arrowhead=none];");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>A state's label: its name, then a left-aligned line for each handler that stays in it.</summary>
    private static string Box(string _strName, Handler[] _handlers)
    {
        var stays = _handlers.Where(h => h.Goto is null).Select(h => Escaped(FlowExportLabels.Handler(h)) + "\\l").ToList();
        return stays.Count == 0 ? Quoted(_strName) : $"\"{Escaped(_strName)}\\n\\n{string.Concat(stays)}\"";
    }

    private static void Goes(StringBuilder _sb, string _strId, Handler[] _handlers, Dictionary<StateDef, string> _ids)
    {
        foreach (var h in _handlers)
        {
            if (h.Goto is { } to)
                Line(_sb, $"{_strId} -> {_ids[to]} [label={Quoted(FlowExportLabels.Handler(h))}];");
        }
    }

    private static void Line(StringBuilder _sb, string _strLine) => _sb.Append("    ").Append(_strLine).Append('\n');

    private static string Quoted(string _str) => "\"" + Escaped(_str) + "\"";

    /// <summary>A text inside a quoted DOT string: backslashes doubled (else they start \n, \l and the like), quotes escaped, one line.</summary>
    private static string Escaped(string _str) => _str
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\"", "\\\"", StringComparison.Ordinal)
        .Replace('\n', ' ')
        .Replace('\r', ' ');
}

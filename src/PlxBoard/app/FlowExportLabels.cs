using System.Text.RegularExpressions;
using BaseLibrary;

namespace PlxBoard;

/// <summary>The plain texts and ids the flow diagrams show, the same in every format.</summary>
internal static partial class FlowExportLabels
{
    /// <summary>The id and the title of the box that stands for every state: the machine-wide handlers start there.</summary>
    public const string AnyStateId = "any";
    public const string AnyStateTitle = "any state";

    /// <summary>"Name" or "Name(arguments as written)".</summary>
    public static string Call(CallSite _call) => _call.ArgsText.Length == 0 ? _call.Name : $"{_call.Name}({_call.ArgsText})";

    /// <summary>The event, then the conditions in brackets: "PlayStart [BaseVariableEqual(evt.PlayType, 1)]".</summary>
    public static string Handler(Handler _handler) => _handler.If.Length == 0
        ? _handler.EventName
        : $"{_handler.EventName} [{string.Join(" and ", _handler.If.Select(Call))}]";

    /// <summary>The note of a state: a line for each of its enter, update and exit calls ("enter: Call"); empty without any.</summary>
    public static List<string> Note(StateDef _state)
    {
        var lines = new List<string>();
        Add(lines, "enter", _state.Enter);
        Add(lines, "update", _state.Update);
        Add(lines, "exit", _state.Exit);
        return lines;
    }

    private static void Add(List<string> _lines, string _strKind, CallSite[] _calls)
    {
        foreach (var c in _calls)
            _lines.Add($"{_strKind}: {Call(c)}");
    }

    /// <summary>
    /// An id for each state that every format takes as it is: "s_" and the name when the name is letters, digits and
    /// underscores, otherwise "s" and the state's place in the machine.
    /// </summary>
    public static Dictionary<StateDef, string> StateIds(MachineDef _machine)
    {
        var ids = new Dictionary<StateDef, string>();
        var place = 0;
        foreach (var s in _machine.States.Values)
        {
            place++;
            ids[s] = PlainName().IsMatch(s.Name) ? "s_" + s.Name : "s" + place;
        }
        return ids;
    }

    /// <summary>A file name for each machine: its name with anything but letters, digits, '_' and '-' turned into '_'.</summary>
    public static Dictionary<MachineDef, string> FileNames(IEnumerable<MachineDef> _machines)
    {
        var names = new Dictionary<MachineDef, string>();
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in _machines)
        {
            var stem = NotFileChar().Replace(m.Name, "_");
            var name = stem;
            for (var i = 2; !taken.Add(name); i++)
                name = $"{stem}_{i}";
            names[m] = name;
        }
        return names;
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex PlainName();

    [GeneratedRegex("[^A-Za-z0-9_-]")]
    private static partial Regex NotFileChar();
}

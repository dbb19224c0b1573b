using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace BaseLibrary;

/// <summary>
/// Reads a root's state files: "state/StateList.data" names the definition files, the machines to run, the
/// language pack and the hash table; each definition file may hold machines, enumerations and global variables.
/// The first problem stops the load with a <see cref="DefinitionException"/>.
/// </summary>
internal sealed partial class DefinitionLoader
{
    public const string StateFolder = "state";
    public const string ListFile = "StateList.data";

    /// <summary>The enumeration whose rows' strName declare the events the app posts from its own code.</summary>
    public const string EventEnum = "EnumEvent";

    private static readonly int s_strName = NameTable.Add("strName");

    private readonly Definitions _defs = new();
    private readonly string _folder;
    private string _file = "";
    /// <summary>Events something posts: those named by built-ins, then the rows of <see cref="EventEnum"/>.</summary>
    private readonly HashSet<int> _posted = [];
    private readonly List<Handler> _handlers = [];
    private readonly Dictionary<string, Task<YamlMappingNode?>> _readAhead = new(StringComparer.Ordinal);

    // the calls' arguments as written, for tools that show the definitions; the engine does without them
    private readonly bool _argsText;

    private DefinitionLoader(string folder, bool argsText)
    {
        _folder = folder;
        _argsText = argsText;
    }

    public static Definitions Load(string rootPath, bool argsText = false)
    {
        var loader = new DefinitionLoader(Path.Combine(rootPath, StateFolder), argsText);
        loader.LoadList();
        return loader._defs;
    }

    private void LoadList()
    {
        var root = Parse(ListFile);
        if (root is null)
            throw new DefinitionException($"{ListFile}:1:1: expected the keys files and run");
        var runNames = new List<YamlScalarNode>();
        foreach (var (key, value) in Entries(root, "files", "run", "languagepack", "hashtable"))
        {
            switch (key)
            {
                case "files":
                    ReadAhead(value);
                    foreach (var f in Seq(value))
                    {
                        var name = Scalar(f, "a file name");
                        var file = _file;
                        LoadDefinitions(name, f);
                        _file = file;
                    }
                    break;
                case "run":
                    foreach (var m in Seq(value))
                        runNames.Add(m as YamlScalarNode ?? throw Fail(m, "expected a machine name"));
                    break;
                case "languagepack":
                    var pack = Scalar(value, "a file name");
                    try
                    {
                        _defs.Pack = LanguagePack.Read(File.ReadAllBytes(InFolder(value, pack)));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                    {
                        throw Fail(value, "expected a readable language pack: " + e.Message);
                    }
                    break;
                case "hashtable":
                    var table = Scalar(value, "a file name");
                    try
                    {
                        NameTable.LoadFile(InFolder(value, table));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw Fail(value, "expected a readable hash table: " + e.Message);
                    }
                    break;
            }
        }
        _file = ListFile;
        foreach (var n in runNames)
        {
            if (!_defs.Machines.TryGetValue(n.Value ?? "", out var m))
                throw Fail(n, $"expected the name of a defined machine, not '{n.Value}'");
            if (_defs.Run.Contains(m))
                throw Fail(n, $"machine '{n.Value}' is listed twice");
            _defs.Run.Add(m);
        }
        WarnUnpostedEvents();
    }

    /// <summary>The full path of a file named in the list; a name that leads out of the state folder is refused.</summary>
    private string InFolder(YamlNode at, string name) =>
        FullPathInFolder(name) ?? throw Fail(at, $"expected a file inside the state folder, not '{name}'");

    /// <summary>The full path of a name inside the state folder, or null when it leads out of it.</summary>
    private string? FullPathInFolder(string name)
    {
        var folder = Path.GetFullPath(_folder);
        string? full = null;
        try
        {
            full = Path.GetFullPath(Path.Combine(folder, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        return full is null || Path.IsPathRooted(name) || !full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? null : full;
    }

    /// <summary>A handler whose event nothing posts never runs: each one is a warning.</summary>
    private void WarnUnpostedEvents()
    {
        if (_defs.Enums.TryGetValue(NameTable.Add(EventEnum), out var rows))
        {
            foreach (var row in rows.Values)
            {
                if (row.GetText(s_strName) is { Length: > 0 } name)
                    _posted.Add(NameTable.Add(name));
            }
        }
        foreach (var h in _handlers)
        {
            if (!_posted.Contains(h.Event))
                _defs.Warnings.Add($"{h.Pos}: warning: event '{h.EventName}' is handled but nothing posts it: "
                    + $"expected a BaseEventPost, BaseEventProcess or BaseTimerStart of it, or a row of {EventEnum} naming it");
        }
    }

    /// <summary>The root mapping of a file, or null for an empty file: read ahead by <see cref="ReadAhead"/> if it was.</summary>
    private YamlMappingNode? Parse(string file)
    {
        _file = file;
        if (_readAhead.Remove(file, out var early))
            return early.GetAwaiter().GetResult();
        return Parse(_folder, file);
    }

    /// <summary>
    /// Starts reading the listed definition files on worker threads: most of a cold start goes into the YAML reader,
    /// and the files do not depend on each other. Each is taken in list order, so the first broken file still
    /// reports, and names that are not plain files inside the folder are left for the checks of the list.
    /// </summary>
    private void ReadAhead(YamlNode files)
    {
        if (files is not YamlSequenceNode seq)
            return;
        var folder = _folder;
        foreach (var f in seq)
        {
            if (f is YamlScalarNode { Value: { Length: > 0 } name } && name != ListFile && !_readAhead.ContainsKey(name)
                && FullPathInFolder(name) is { } full && File.Exists(full))
                _readAhead[name] = Task.Run(() => Parse(folder, name));
        }
    }

    private static YamlMappingNode? Parse(string folder, string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DefinitionException($"{file}:1:1: expected a readable file ({e.Message})");
        }
        var yaml = new YamlStream();
        var parser = new Parser(new StringReader(text));
        try
        {
            yaml.Load(new DepthLimitedParser(parser, file));
        }
        catch (YamlException e)
        {
            throw new DefinitionException(new SourcePos(file, (int)e.Start.Line, (int)e.Start.Column), "expected valid YAML: " + BareMessage(e));
        }
        catch (InvalidOperationException)
        {
            // the reader gives up on some broken scalars without a position of its own: the last place it read
            var at = parser.Current?.End ?? Mark.Empty;
            throw new DefinitionException(new SourcePos(file, Math.Max(1, (int)at.Line), Math.Max(1, (int)at.Column)),
                "expected valid YAML: the text cannot be read from here on");
        }
        if (yaml.Documents.Count == 0)
            return null;
        if (yaml.Documents.Count > 1)
            throw new DefinitionException(PosOf(file, yaml.Documents[1].RootNode), "expected one document");
        return yaml.Documents[0].RootNode switch
        {
            YamlMappingNode m => m,
            YamlScalarNode { Value: null or "" } => null,
            var n => throw new DefinitionException(PosOf(file, n), "expected a mapping of machines, enums and variables"),
        };
    }

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex MarkPrefix();

    private static string BareMessage(YamlException e) => MarkPrefix().Replace(e.Message, "");

    private void LoadDefinitions(string file, YamlNode at)
    {
        if (file == ListFile || !File.Exists(InFolder(at, file)))
            throw Fail(at, $"expected the name of a definition file in the state folder, not '{file}'");
        var root = Parse(file);
        if (root is null)
            return;
        foreach (var (key, value) in Entries(root, "machines", "enums", "variables"))
        {
            switch (key)
            {
                case "machines":
                    foreach (var m in Seq(value))
                        LoadMachine(m);
                    break;
                case "enums":
                    foreach (var (name, rows) in Entries(value, null))
                        LoadEnum(name, rows);
                    break;
                case "variables":
                    foreach (var (name, v) in Entries(value, null))
                        _defs.Globals.Set(NameTable.Add(name), Literal(v));
                    break;
            }
        }
    }

    private void LoadEnum(string name, YamlNode rows)
    {
        var hash = NameTable.Add(name);
        if (!_defs.Enums.TryGetValue(hash, out var table))
            _defs.Enums[hash] = table = [];
        foreach (var (keyText, row) in Entries(rows, null))
        {
            if (!int.TryParse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key))
                throw Fail(KeyNode(rows, keyText), "expected an int key");
            if (table.ContainsKey(key))
                throw Fail(KeyNode(rows, keyText), $"key {key} of enumeration '{name}' is defined twice");
            var rec = new Record(name);
            foreach (var (col, v) in Entries(row, null))
                rec.Set(NameTable.Add(col), Literal(v));
            table[key] = rec;
        }
    }

    private static YamlNode KeyNode(YamlNode map, string key) =>
        ((YamlMappingNode)map).Children.Keys.First(k => k is YamlScalarNode s && s.Value == key);

    // --- machines -------------------------------------------------------------------------

    private void LoadMachine(YamlNode node)
    {
        string? name = null, initial = null;
        YamlNode? initialNode = null, states = null, on = null;
        foreach (var (key, value) in Entries(node, "name", "initial", "states", "on"))
        {
            switch (key)
            {
                case "name": name = Scalar(value, "a machine name"); break;
                case "initial": initial = Scalar(value, "a state name"); initialNode = value; break;
                case "states": states = value; break;
                case "on": on = value; break;
            }
        }
        if (name is null || initial is null || states is null)
            throw Fail(node, "expected a machine with name, initial and states");
        if (_defs.Machines.ContainsKey(name))
            throw Fail(node, $"machine '{name}' is defined twice");
        var machine = new MachineDef { Name = name, Pos = PosOf(node) };
        var bodies = new List<(StateDef, YamlNode)>();
        foreach (var (stateName, body) in Entries(states, null))
        {
            var s = new StateDef { Name = stateName, Machine = machine, Hash = NameTable.Add(stateName) };
            machine.States[stateName] = s;
            bodies.Add((s, body));
        }
        if (!machine.States.TryGetValue(initial, out var init))
            throw Fail(initialNode!, $"expected the name of a state of machine '{name}', not '{initial}'");
        machine.Initial = init;
        foreach (var (s, body) in bodies)
            LoadState(s, body);
        if (on is not null)
            machine.On = Handlers(machine, on);
        _defs.Machines[name] = machine;
    }

    private void LoadState(StateDef s, YamlNode body)
    {
        if (body is YamlScalarNode { Value: null or "" })
            return;
        foreach (var (key, value) in Entries(body, "enter", "exit", "update", "on"))
        {
            switch (key)
            {
                case "enter": s.Enter = Calls(s.Machine, value); break;
                case "exit": s.Exit = Calls(s.Machine, value); break;
                case "update": s.Update = Calls(s.Machine, value); break;
                case "on": s.On = Handlers(s.Machine, value); break;
            }
        }
    }

    private Handler[] Handlers(MachineDef m, YamlNode node)
    {
        var list = new List<Handler>();
        foreach (var h in Seq(node))
        {
            string? evt = null;
            CallSite[] conditions = [], actions = [];
            YamlNode? gotoNode = null;
            foreach (var (key, value) in Entries(h, "event", "if", "do", "goto"))
            {
                switch (key)
                {
                    case "event": evt = Scalar(value, "an event name"); break;
                    case "if": conditions = Calls(m, value); break;
                    case "do": actions = Calls(m, value); break;
                    case "goto": gotoNode = value; break;
                }
            }
            if (evt is null)
                throw Fail(h, "expected a handler with an event");
            var handler = new Handler { Event = NameTable.Add(evt), EventName = evt, Pos = PosOf(h), If = conditions, Do = actions };
            if (gotoNode is not null)
            {
                var target = Scalar(gotoNode, "a state name");
                if (!m.States.TryGetValue(target, out var t))
                    throw Fail(gotoNode, $"expected the name of a state of machine '{m.Name}', not '{target}'");
                handler.Goto = t;
            }
            list.Add(handler);
        }
        _handlers.AddRange(list);
        return [.. list];
    }

    // --- calls ----------------------------------------------------------------------------

    private CallSite[] Calls(MachineDef m, YamlNode node)
    {
        if (node is YamlScalarNode { Value: null or "" })
            return [];
        var items = node is YamlSequenceNode seq ? seq.Children : (IList<YamlNode>)[node];
        var list = new CallSite[items.Count];
        for (var i = 0; i < items.Count; i++)
            list[i] = Call(m, items[i]);
        return list;
    }

    private CallSite Call(MachineDef m, YamlNode node)
    {
        string name;
        YamlNode? param = null, with = null, args = null;
        YamlNode nameNode = node;
        switch (node)
        {
            case YamlScalarNode s:
                name = s.Value ?? "";
                break;
            case YamlMappingNode map when map.Children.Count == 1 && !IsKey(map, "call"):
                var (k, v) = map.Children.First();
                nameNode = k;
                name = Scalar(k, "a function name");
                param = v;
                break;
            case YamlMappingNode map:
                name = "";
                foreach (var (key, value) in Entries(map, "call", "param", "with", "args"))
                {
                    switch (key)
                    {
                        case "call": name = Scalar(value, "a function name"); nameNode = value; break;
                        case "param": param = value; break;
                        case "with": with = value; break;
                        case "args": args = value; break;
                    }
                }
                if (name.Length == 0)
                    throw Fail(node, "expected call: with a function name");
                break;
            default:
                throw Fail(node, "expected a call: a function name, Name: parameter, or a mapping with call:");
        }
        if (name.Length == 0)
            throw Fail(node, "expected a function name");

        var rec = new Record(name) { Machine = m };
        var isBuiltin = Builtins.Table.TryGetValue(name, out var builtin);
        var site = new CallSite { Name = name, Pos = PosOf(nameNode), Base = rec, ArgsText = _argsText ? ArgsText(param, with, args, isBuiltin) : "" };
        if (builtin is not null)
        {
            if (with is not null)
                throw Fail(with, $"built-in '{name}' takes no columns");
            if (param is not null && args is not null)
                throw Fail(args, $"built-in '{name}' takes its arguments once");
            var argNode = param ?? args;
            rec.Args = argNode is not null ? builtin.Check(this, argNode) : throw Fail(node, $"expected {builtin.Usage}");
            foreach (var i in builtin.Posted)
                _posted.Add(rec.Args[i].Hash);
            site.Builtin = builtin;
        }
        else
        {
            var own = NameTable.Add(name);
            if (param is not null)
                rec.Set(own, Typed(name, Suffix(name), param));
            if (with is not null)
            {
                foreach (var (col, v) in Entries(with, null))
                    rec.Set(NameTable.Add(col), Typed(col, ColumnSuffix(col, KeyNode(with, col)), v));
            }
            if (args is not null)
                rec.Args = [.. Seq(args).Select(ParamOf)];
            if (Suffix(name) is null)
                site.TextArg = Engine.PinText(param is YamlScalarNode ps ? ps.Value ?? "" : "");
        }
        _defs.Calls.Add(site);
        return site;
    }

    /// <summary>
    /// A call's arguments on one line, as written: the own parameter (a built-in's list gives its items), the columns
    /// as name: value, the positional parameters.
    /// </summary>
    private static string ArgsText(YamlNode? param, YamlNode? with, YamlNode? args, bool builtin)
    {
        var parts = new List<string>();
        if (param is YamlSequenceNode items && builtin)
            parts.AddRange(items.Children.Select(Written));
        else if (param is not null)
            parts.Add(Written(param));
        if (with is YamlMappingNode columns)
            parts.AddRange(columns.Children.Select(c => Written(c.Key) + ": " + Written(c.Value)));
        if (args is YamlSequenceNode positional)
            parts.AddRange(positional.Children.Select(Written));
        else if (args is not null)
            parts.Add(Written(args));
        return string.Join(", ", parts);
    }

    /// <summary>A node in YAML's flow form on one line; a quoted text keeps its double quotes, a line break shows as \n.</summary>
    private static string Written(YamlNode node) => node switch
    {
        YamlScalarNode { Style: ScalarStyle.Plain } s => s.Value ?? "",
        YamlScalarNode s => "\"" + s.Value?.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
        YamlSequenceNode seq => "[" + string.Join(", ", seq.Children.Select(Written)) + "]",
        YamlMappingNode map => "{" + string.Join(", ", map.Children.Select(c => Written(c.Key) + ": " + Written(c.Value))) + "}",
        _ => "",
    };

    private static bool IsKey(YamlMappingNode map, string key) => map.Children.Keys.Any(k => k is YamlScalarNode s && s.Value == key);

    /// <summary>The kind of a function's own parameter from its suffix: "n", "f", "str", "an"; null without one.</summary>
    internal static string? Suffix(string name)
    {
        var u = name.LastIndexOf('_');
        var sfx = u < 0 ? "" : name[(u + 1)..];
        foreach (var kind in s_kinds)
        {
            if (sfx == kind + "F" || sfx == kind + "If")
                return kind;
        }
        return null;
    }

    private static readonly string[] s_kinds = ["str", "an", "n", "f"];

    private string ColumnSuffix(string col, YamlNode at)
    {
        var u = col.LastIndexOf('_');
        var sfx = u < 0 ? "" : col[(u + 1)..];
        return sfx switch
        {
            "strV" => "str",
            "anV" => "an",
            "afV" => "af",
            "nV" => "n",
            "fV" => "f",
            _ => throw Fail(at, $"expected a column name ending in _strV, _anV, _afV, _nV or _fV, not '{col}'"),
        };
    }

    /// <summary>A value of the kind a suffix gives; without a suffix the value is taken as it is written.</summary>
    private Value Typed(string name, string? kind, YamlNode v) => kind switch
    {
        "n" => Value.Int(IntOf(v)),
        "f" => Value.Float(FloatOf(v)),
        "str" => Value.Text(Scalar(v, $"a text for '{name}'")),
        "an" => Value.IntArray(v is YamlSequenceNode s ? [.. s.Children.Select(IntOf)] : [IntOf(v)]),
        "af" => Value.FloatArray(v is YamlSequenceNode s ? [.. s.Children.Select(FloatOf)] : [FloatOf(v)]),
        _ => Literal(v),
    };

    internal int IntOf(YamlNode v)
    {
        if (v is YamlScalarNode s && s.Value is { } t)
        {
            if (s.Style == ScalarStyle.Plain && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                return i;
            if (t is "true" or "false" && s.Style == ScalarStyle.Plain)
                return t == "true" ? 1 : 0;
            if (t.Length > 1 && t[0] is '#' or '$')
                return NameTable.Add(t[1..]);
        }
        throw Fail(v, "expected an int (a number, #Name for the hash of a name, or $Name for a variable's hash)");
    }

    internal float FloatOf(YamlNode v)
    {
        if (v is YamlScalarNode { Style: ScalarStyle.Plain, Value: { } t }
            && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            return f;
        throw Fail(v, "expected a number");
    }

    /// <summary>A value typed by how it is written: ints, numbers, lists of them, otherwise text.</summary>
    private Value Literal(YamlNode v)
    {
        switch (v)
        {
            case YamlScalarNode s:
                var p = ParamOf(s);
                return p.Kind switch
                {
                    ParamKind.Int => Value.Int(p.I),
                    ParamKind.Float => Value.Float(p.F),
                    _ => Value.Text(s.Value ?? ""),
                };
            case YamlSequenceNode seq when seq.Children.All(c => ParamOf(c).Kind == ParamKind.Int):
                return Value.IntArray([.. seq.Children.Select(c => ParamOf(c).I)]);
            case YamlSequenceNode seq when seq.Children.All(c => ParamOf(c).Kind is ParamKind.Int or ParamKind.Float):
                return Value.FloatArray([.. seq.Children.Select(c => ParamOf(c).F)]);
            default:
                throw Fail(v, "expected an int, a number, a text or a list of ints or numbers");
        }
    }

    /// <summary>A positional parameter: a plain number, #Name (hash), $Name (variable) or a text.</summary>
    internal Param ParamOf(YamlNode v)
    {
        if (v is not YamlScalarNode s)
            throw Fail(v, "expected a single value");
        var t = s.Value ?? "";
        if (s.Style == ScalarStyle.Plain)
        {
            if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                return Param.Int(i);
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
                return Param.Float(f);
            if (t is "true" or "false")
                return Param.Int(t == "true" ? 1 : 0);
        }
        if (t.Length > 1 && t[0] == '#')
            return Param.Int(NameTable.Add(t[1..]));
        if (t.Length > 1 && t[0] == '$')
            return Param.Var(t[1..]);
        return Param.Text(t);
    }

    // --- YAML helpers -----------------------------------------------------------------------

    internal DefinitionException Fail(YamlNode node, string what) => new(PosOf(node), what);

    private SourcePos PosOf(YamlNode node) => PosOf(_file, node);

    private static SourcePos PosOf(string file, YamlNode node) => new(file, (int)node.Start.Line, (int)node.Start.Column);

    internal string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode { Value: { Length: > 0 } v } ? v : throw Fail(node, "expected " + what);

    internal IList<YamlNode> Seq(YamlNode node) => node switch
    {
        YamlSequenceNode s => s.Children,
        YamlScalarNode { Value: null or "" } => [],
        _ => throw Fail(node, "expected a list"),
    };

    /// <summary>The entries of a mapping with scalar keys; with <paramref name="allowed"/> only those keys.</summary>
    private IEnumerable<(string Key, YamlNode Value)> Entries(YamlNode node, params string[]? allowed)
    {
        if (node is YamlScalarNode { Value: null or "" })
            yield break;
        if (node is not YamlMappingNode map)
            throw Fail(node, allowed is null ? "expected a mapping" : "expected a mapping with " + string.Join(", ", allowed));
        foreach (var (k, v) in map.Children)
        {
            var key = k is YamlScalarNode { Value: { Length: > 0 } s } ? s : throw Fail(k, "expected a name");
            if (allowed is not null && !allowed.Contains(key))
                throw Fail(k, $"expected one of {string.Join(", ", allowed)}, not '{key}'");
            yield return (key, v);
        }
    }
}

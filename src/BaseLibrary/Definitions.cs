namespace BaseLibrary;

/// <summary>A place in a definition file, written file:line:column.</summary>
public readonly record struct SourcePos(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}

/// <summary>A definition that does not load: the message names the file, line, column and what was expected.</summary>
public sealed class DefinitionException(string message) : Exception(message)
{
    public DefinitionException(SourcePos pos, string what) : this($"{pos}: {what}") { }
}

/// <summary>One call of a function from a definition, with its own base record built at load time.</summary>
public sealed class CallSite
{
    public required string Name;
    public required SourcePos Pos;

    /// <summary>
    /// The call's arguments as written, on one line: its own parameter, its columns, its positional parameters. Only
    /// <see cref="Definitions.Load"/> fills it; the engine's own load leaves it empty.
    /// </summary>
    public string ArgsText = "";

    internal Record Base = null!;

    /// <summary>The registered function, once the names are checked.</summary>
    internal fnFuncProcessor? Fn;

    internal Builtin? Builtin;

    /// <summary>For a function without a suffix: its parameter as engine-owned UTF-8, passed as the first handle.</summary>
    internal nint TextArg;
}

public sealed class Handler
{
    public required int Event;
    public required string EventName;
    public required SourcePos Pos;
    public CallSite[] If = [];
    public CallSite[] Do = [];
    public StateDef? Goto;
}

public sealed class StateDef
{
    public required string Name;
    public required MachineDef Machine;
    public int Hash;
    public CallSite[] Enter = [];
    public CallSite[] Exit = [];
    public CallSite[] Update = [];
    public Handler[] On = [];

    /// <summary>The variable record of the running activation; null while the state is not current.</summary>
    internal Record? Context;
}

public sealed class MachineDef
{
    public required string Name;
    public required SourcePos Pos;
    public readonly Dictionary<string, StateDef> States = new(StringComparer.Ordinal);
    public StateDef Initial = null!;

    /// <summary>Handlers tried in every state, after the current state's own.</summary>
    public Handler[] On = [];

    internal StateDef? Current;
}

/// <summary>Everything a root's state files define.</summary>
public sealed class Definitions
{
    /// <summary>
    /// Reads the state files under rootPath/state as the engine does at start-up, for tools that show them; the first
    /// problem throws a <see cref="DefinitionException"/>. Texts it readies for calls go with the next manager's create or close.
    /// </summary>
    public static Definitions Load(string rootPath) => DefinitionLoader.Load(rootPath, argsText: true);

    public readonly Dictionary<string, MachineDef> Machines = new(StringComparer.Ordinal);
    public readonly List<MachineDef> Run = [];

    /// <summary>Enumerations by the hash of their name, rows by key.</summary>
    internal readonly Dictionary<int, Dictionary<int, Record>> Enums = [];

    internal readonly Record Globals = new("BaseVariableGlobal");
    internal readonly List<CallSite> Calls = [];
    internal LanguagePack? Pack;

    /// <summary>Problems that do not stop the load (file:line:column: warning: ...), logged when the manager starts.</summary>
    public readonly List<string> Warnings = [];
}

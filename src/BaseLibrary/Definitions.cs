namespace BaseLibrary;

/// <summary>A place in a definition file, written file:line:column.</summary>
internal readonly record struct SourcePos(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}

/// <summary>A definition that does not load: the message names the file, line, column and what was expected.</summary>
internal sealed class DefinitionException(string message) : Exception(message)
{
    public DefinitionException(SourcePos pos, string what) : this($"{pos}: {what}") { }
}

/// <summary>One call of a function from a definition, with its own base record built at load time.</summary>
internal sealed class CallSite
{
    public required string Name;
    public required SourcePos Pos;
    public required Record Base;

    /// <summary>The registered function, once the names are checked.</summary>
    public fnFuncProcessor? Fn;

    public Builtin? Builtin;

    /// <summary>For a function without a suffix: its parameter as engine-owned UTF-8, passed as the first handle.</summary>
    public nint TextArg;
}

internal sealed class Handler
{
    public required int Event;
    public required string EventName;
    public required SourcePos Pos;
    public CallSite[] If = [];
    public CallSite[] Do = [];
    public StateDef? Goto;
}

internal sealed class StateDef
{
    public required string Name;
    public required MachineDef Machine;
    public int Hash;
    public CallSite[] Enter = [];
    public CallSite[] Exit = [];
    public CallSite[] Update = [];
    public Handler[] On = [];

    /// <summary>The variable record of the running activation; null while the state is not current.</summary>
    public Record? Context;
}

internal sealed class MachineDef
{
    public required string Name;
    public required SourcePos Pos;
    public readonly Dictionary<string, StateDef> States = new(StringComparer.Ordinal);
    public StateDef Initial = null!;

    /// <summary>Handlers tried in every state, after the current state's own.</summary>
    public Handler[] On = [];

    public StateDef? Current;
}

/// <summary>Everything a root's state files define.</summary>
internal sealed class Definitions
{
    public readonly Dictionary<string, MachineDef> Machines = new(StringComparer.Ordinal);
    public readonly List<MachineDef> Run = [];

    /// <summary>Enumerations by the hash of their name, rows by key.</summary>
    public readonly Dictionary<int, Dictionary<int, Record>> Enums = [];

    public readonly Record Globals = new("BaseVariableGlobal");
    public readonly List<CallSite> Calls = [];
    public LanguagePack? Pack;

    /// <summary>Problems that do not stop the load (file:line:column: warning: ...), logged when the manager starts.</summary>
    public readonly List<string> Warnings = [];
}

namespace BaseLibrary;

/// <summary>The engine's own functions for definitions: variables, integer arithmetic, tests, events, timers, logging.</summary>
internal static class Builtins
{
    public static readonly Dictionary<string, Builtin> Table = Build();

    private static Dictionary<string, Builtin> Build()
    {
        var list = new List<Builtin>
        {
            new() { Name = "BaseVariableSetInt", Kinds = "VI", Doc = "sets the variable to the int", Run = (m, b, e, c) => Write(m, b.Args, e, c, Int(m, b.Args[1], e, c)) },
            new() { Name = "BaseVariableSetFloat", Kinds = "VN", Doc = "sets the variable to the number", Run = (m, b, e, c) => Write(m, b.Args, e, c, Value.Float(Float(m, b.Args[1], e, c))) },
            new() { Name = "BaseVariableSetString", Kinds = "VT", Doc = "sets the variable to the text, {Name} placeholders filled", Run = (m, b, e, c) => Write(m, b.Args, e, c, Value.Text(Text(m, b.Args[1], e, c))) },
            new() { Name = "BaseVariableCopy", Kinds = "VV", Doc = "copies the second variable into the first; 0 when the second is missing", Run = (m, b, e, c) => Copy(m, b.Args, e, c) },
            new() { Name = "BaseVariableAdd", Kinds = "VI", Doc = "adds the int to the variable (a missing variable counts as 0)", Run = (m, b, e, c) => Arith(m, b.Args, e, c, (x, y) => x + y) },
            new() { Name = "BaseVariableSub", Kinds = "VI", Doc = "subtracts the int", Run = (m, b, e, c) => Arith(m, b.Args, e, c, (x, y) => x - y) },
            new() { Name = "BaseVariableMul", Kinds = "VI", Doc = "multiplies by the int", Run = (m, b, e, c) => Arith(m, b.Args, e, c, (x, y) => x * y) },
            new() { Name = "BaseVariableDiv", Kinds = "VI", Doc = "divides by the int, truncating; 0 and unchanged for a zero divisor", Run = (m, b, e, c) => Arith(m, b.Args, e, c, (x, y) => y == 0 ? null : x / y) },
            new() { Name = "BaseVariableMod", Kinds = "VI", Doc = "remainder of the division; 0 and unchanged for a zero divisor", Run = (m, b, e, c) => Arith(m, b.Args, e, c, (x, y) => y == 0 ? null : x % y) },
            new() { Name = "BaseVariableEqual", Kinds = "V*", Doc = "test: the variable equals the value", Run = (m, b, e, c) => Compare(m, b.Args, e, c, eq: true) },
            new() { Name = "BaseVariableNotEqual", Kinds = "V*", Doc = "test: the variable is missing or differs from the value", Run = (m, b, e, c) => Compare(m, b.Args, e, c, eq: false) },
            new() { Name = "BaseVariableGreater", Kinds = "VN", Doc = "test: the variable is greater than the number", Run = (m, b, e, c) => Order(m, b.Args, e, c, (x, y) => x > y) },
            new() { Name = "BaseVariableLess", Kinds = "VN", Doc = "test: the variable is less than the number", Run = (m, b, e, c) => Order(m, b.Args, e, c, (x, y) => x < y) },
            new() { Name = "BaseVariableGreaterEqual", Kinds = "VN", Doc = "test: greater than or equal", Run = (m, b, e, c) => Order(m, b.Args, e, c, (x, y) => x >= y) },
            new() { Name = "BaseVariableLessEqual", Kinds = "VN", Doc = "test: less than or equal", Run = (m, b, e, c) => Order(m, b.Args, e, c, (x, y) => x <= y) },
            new() { Name = "BaseEventPost", Posted = [0], Kinds = "E", Pairs = true, Doc = "posts the event (handled in the next update), with further (column, value) pairs", Run = (m, b, e, c) => Event(m, b.Args, e, c, process: false) },
            new() { Name = "BaseEventProcess", Posted = [0], Kinds = "E", Pairs = true, Doc = "processes the event at once, with further (column, value) pairs", Run = (m, b, e, c) => Event(m, b.Args, e, c, process: true) },
            new() { Name = "BaseTimerStart", Posted = [0], Kinds = "EN", Doc = "posts the event after the delay in seconds; starting it again restarts it", Run = (m, b, e, c) => m.TimerStart(b.Args[0].Hash, Float(m, b.Args[1], e, c)) },
            new() { Name = "BaseTimerStop", Kinds = "E", Doc = "cancels the event's timer; 0 when none was running", Run = (m, b, e, c) => m.TimerStop(b.Args[0].Hash) },
            new() { Name = "BaseLog", Kinds = "T", Doc = "logs an information line, {Name} placeholders filled", Run = (m, b, e, c) => Log(m, b.Args, e, c, 1) },
            new() { Name = "BaseLogTrace", Kinds = "T", Doc = "logs a trace line, {Name} placeholders filled", Run = (m, b, e, c) => Log(m, b.Args, e, c, EngineConsole.FilterTrace) },
            new() { Name = "BaseLogError", Kinds = "T", Doc = "logs an error line, {Name} placeholders filled", Run = (m, b, e, c) => Log(m, b.Args, e, c, 0) },
        };
        list.AddRange(HttpBuiltins.List);
        return list.ToDictionary(b => b.Name, StringComparer.Ordinal);
    }

    private static int Int(Manager m, Param p, Record? e, Record? c) =>
        p.Resolve(e, c, m.Globals, out var v) && v.TryInt(out var i) ? i : 0;

    private static float Float(Manager m, Param p, Record? e, Record? c) =>
        p.Resolve(e, c, m.Globals, out var v) && v.TryFloat(out var f) ? f : 0;

    /// <summary>A text argument with its placeholders filled, or a variable's value as text ("" when missing).</summary>
    internal static string Text(Manager m, Param p, Record? e, Record? c)
    {
        if (p.Kind == ParamKind.Text)
            return Placeholders.Fill(p.S, e, c, m.Globals);
        return p.Resolve(e, c, m.Globals, out var v) ? v.ToString() : "";
    }

    private static int Write(Manager m, Param[] a, Record? e, Record? c, Value v) => m.SetVariable(a[0].Target(e, c, m.Globals), a[0].Hash, v);

    private static int Write(Manager m, Param[] a, Record? e, Record? c, int v) => Write(m, a, e, c, Value.Int(v));

    private static int Copy(Manager m, Param[] a, Record? e, Record? c) =>
        a[1].Resolve(e, c, m.Globals, out var v) ? Write(m, a, e, c, v) : 0;

    private static int Arith(Manager m, Param[] a, Record? e, Record? c, Func<int, int, int?> op)
    {
        var target = a[0].Target(e, c, m.Globals);
        if (target is null)
            return 0;
        var x = target.TryGetInt(a[0].Hash, out var cur) ? cur : 0;
        var r = op(x, Int(m, a[1], e, c));
        return r is { } v ? m.SetVariable(target, a[0].Hash, Value.Int(v)) : 0;
    }

    private static int Compare(Manager m, Param[] a, Record? e, Record? c, bool eq)
    {
        var same = a[0].Resolve(e, c, m.Globals, out var x) && a[1].Resolve(e, c, m.Globals, out var y) && x.SameAs(y);
        return same == eq ? 1 : 0;
    }

    private static int Order(Manager m, Param[] a, Record? e, Record? c, Func<float, float, bool> test) =>
        a[0].Resolve(e, c, m.Globals, out var x) && x.TryFloat(out var fx) && test(fx, Float(m, a[1], e, c)) ? 1 : 0;

    private static int Event(Manager m, Param[] a, Record? e, Record? c, bool process)
    {
        var evt = m.MakeEvent(a[0].Hash);
        for (var i = 1; i + 1 < a.Length; i += 2)
        {
            if (a[i + 1].Resolve(e, c, m.Globals, out var v))
                evt.Set(a[i].Hash, v.Kind == ValueKind.Text ? Value.Text(Placeholders.Fill(v.S!, e, c, m.Globals)) : v);
        }
        if (process)
            m.Process(evt);
        else
            m.Post(evt);
        return 1;
    }

    private static int Log(Manager m, Param[] a, Record? e, Record? c, int filter)
    {
        EngineConsole.Message(filter, Text(m, a[0], e, c));
        return 1;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace BaseLibrary;

/// <summary>
/// The running engine: the machines of the definitions side by side, the event queue, the timers and the global
/// variables. Posted events wait for the next <see cref="Update"/>; processed events run at once; both may be
/// called from inside a running function. Other threads hand work to the main thread only through
/// <see cref="PostFromAnyThread(Action{Manager})"/>; everything else runs on the main thread.
/// </summary>
internal sealed class Manager
{
    public const string EventRecordName = "BaseStateEventGlobal";
    public static readonly int EventColumn = NameTable.Add(EventRecordName);
    private const int MaxDepth = 32;

    private const int MaxSpare = 64;
    private readonly Queue<Record> _queue = new();
    private readonly Stack<Record> _spare = new();
    private readonly List<(int Event, double At)> _timers = [];
    private readonly ConcurrentQueue<Action<Manager>> _inbox = new();
    private readonly CancellationTokenSource _closing = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _time = double.NaN;
    private bool _started;
    private int _depth;

    public readonly nint Handle;
    public readonly Definitions Defs;

    /// <summary>The load error that stopped the engine; while set, nothing runs.</summary>
    public string? Error { get; private set; }

    public string Url = "";

    public Record Globals => Defs.Globals;

    public Manager(Definitions defs, string? error)
    {
        Defs = defs;
        Error = error;
        Handle = Handles.Add(this);
        Handles.Add(defs.Globals);
        foreach (var c in defs.Calls)
            Handles.Add(c.Base);
        foreach (var w in defs.Warnings)
            EngineConsole.Message(EngineConsole.FilterWarning, w);
        if (error is not null)
            EngineConsole.ErrorRecord(error);
    }

    /// <summary>Cancelled when the manager closes: work running on other threads stops with it.</summary>
    public CancellationToken Closing => _closing.Token;

    public double Now => double.IsNaN(_time) ? _wall.Elapsed.TotalSeconds : _time;

    public void SetTime(double seconds) => _time = seconds;

    /// <summary>Checks every function name against the registry (after the app registered) and enters the initial states.</summary>
    private bool EnsureStarted()
    {
        if (Error is not null)
            return false;
        if (_started)
            return true;
        foreach (var c in Defs.Calls)
        {
            if (c.Builtin is not null)
            {
                if (!FindFunctionArgs(c))
                    return false;
                continue;
            }
            if (!FunctionRegistry.TryGet(c.Name, out var fn))
            {
                Error = $"{c.Pos}: unknown function '{c.Name}': expected a registered or built-in function";
                EngineConsole.ErrorRecord(Error);
                return false;
            }
            c.Fn = fn;
        }
        _started = true;
        foreach (var m in Defs.Run)
            Transition(m, m.Initial, null);
        return true;
    }

    private bool FindFunctionArgs(CallSite c)
    {
        var kinds = c.Builtin!.Kinds;
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != 'F')
                continue;
            var p = c.Base.Args[i];
            if (!FunctionRegistry.TryGet(p.S, out var fn))
            {
                Error = $"{c.Pos}: unknown function '{p.S}': expected a registered function as argument {i + 1} of {c.Builtin.Usage}";
                EngineConsole.ErrorRecord(Error);
                return false;
            }
            p.Fn = fn;
        }
        return true;
    }

    // --- events ---------------------------------------------------------------------------

    /// <summary>A new record; released events and contexts are reused so steady frames allocate nothing.</summary>
    public Record MakeRecord(string name)
    {
        Record r;
        if (_spare.Count > 0)
        {
            r = _spare.Pop();
            r.Renew(name);
        }
        else
            r = new Record(name);
        Handles.Add(r);
        return r;
    }

    /// <summary>Ends an event or context record: its handle goes stale and the record waits for reuse.</summary>
    private void Release(Record r)
    {
        if (r.Handle == 0 || r.Queued)
            return; // already released, or still waiting to run
        Handles.Free(r);
        if (_spare.Count < MaxSpare)
            _spare.Push(r);
    }

    public Record MakeEvent(int eventHash)
    {
        var r = MakeRecord(EventRecordName);
        r.Set(EventColumn, Value.Int(eventHash));
        return r;
    }

    public void Post(Record evt)
    {
        if (evt.Queued)
            return;
        if (EnsureStarted())
        {
            evt.Queued = true;
            _queue.Enqueue(evt);
        }
        else
            Release(evt);
    }

    /// <summary>
    /// Thread-safe: the work runs on the main thread at the start of the next update, before the events queued then,
    /// so events it posts run in that update. Dropped once the manager has closed.
    /// </summary>
    public void PostFromAnyThread(Action<Manager> work)
    {
        if (!_closing.IsCancellationRequested)
            _inbox.Enqueue(work);
    }

    /// <summary>Thread-safe: posts the event with the columns at the next update.</summary>
    public void PostFromAnyThread(int eventHash, params (int Column, Value Value)[] columns) =>
        PostFromAnyThread(m =>
        {
            var evt = m.MakeEvent(eventHash);
            foreach (var (col, v) in columns)
                evt.Set(col, v);
            m.Post(evt);
        });

    public void Process(Record evt)
    {
        if (EnsureStarted())
            Dispatch(evt);
        Release(evt);
    }

    /// <summary>One update: due timers post their events, the events queued before this call run, then the states' update actions.</summary>
    public void Update()
    {
        if (!EnsureStarted())
            return;
        while (_inbox.TryDequeue(out var work))
            work(this);
        if (_timers.Count > 0)
            FireTimers();
        for (var n = _queue.Count; n > 0 && _queue.Count > 0; n--)
        {
            var evt = _queue.Dequeue();
            evt.Queued = false;
            Dispatch(evt);
            Release(evt);
        }
        foreach (var m in Defs.Run)
        {
            var s = m.Current;
            if (s is not null && s.Update.Length > 0)
                Run(s.Update, null, s);
        }
    }

    private void Dispatch(Record evt)
    {
        if (_depth >= MaxDepth)
        {
            EngineConsole.Message(0, "events nested too deep; dropped " + EventName(evt));
            return;
        }
        _depth++;
        try
        {
            evt.TryGetInt(EventColumn, out var id);
            if (EngineConsole.Shown("SEvent", id))
                EngineConsole.Trace("SEvent", NameTable.Name(id));
            foreach (var m in Defs.Run)
            {
                if (m.Current is { } s && !TryHandlers(m, s.On, evt, id))
                    TryHandlers(m, m.On, evt, id);
            }
        }
        finally
        {
            _depth--;
        }
    }

    private static string EventName(Record evt) => evt.TryGetInt(EventColumn, out var id) ? NameTable.Name(id) : "(no event id)";

    private bool TryHandlers(MachineDef m, Handler[] handlers, Record evt, int id)
    {
        foreach (var h in handlers)
        {
            if (h.Event != id || !Conditions(h.If, evt, m.Current!))
                continue;
            Run(h.Do, evt, m.Current!);
            if (h.Goto is not null)
                Transition(m, h.Goto, evt);
            return true;
        }
        return false;
    }

    private bool Conditions(CallSite[] conditions, Record evt, StateDef s)
    {
        foreach (var c in conditions)
        {
            if (Invoke(c, evt, s) == 0)
                return false;
        }
        return true;
    }

    private void Run(CallSite[] calls, Record? evt, StateDef s)
    {
        foreach (var c in calls)
            Invoke(c, evt, s);
    }

    /// <summary>Calls a registered function outside a call site (a built-in handing it a record); one that throws is logged and counts as 0.</summary>
    public int CallBack(string name, fnFuncProcessor fn, Record @base, Record? evt, Record context)
    {
        try
        {
            return fn(@base.Handle, evt?.Handle ?? 0, context.Handle, context.Machine?.Current?.Hash ?? 0);
        }
        catch (Exception e)
        {
            EngineConsole.Message(0, $"function {name} threw {e.GetType().Name}: {e.Message}; result 0");
            return 0;
        }
    }

    /// <summary>Calls a function; one that throws is logged and counts as 0.</summary>
    private int Invoke(CallSite c, Record? evt, StateDef s)
    {
        if (EngineConsole.Shown("SAction", s.Name))
            EngineConsole.Trace("SAction", s.Machine.Name + "." + s.Name + ": " + c.Name);
        try
        {
            if (c.Builtin is not null)
                return c.Builtin.Run(this, c.Base, evt, s.Context);
            var first = c.TextArg != 0 ? c.TextArg : c.Base.Handle;
            return c.Fn!(first, evt?.Handle ?? 0, s.Context?.Handle ?? 0, s.Hash);
        }
        catch (Exception e)
        {
            EngineConsole.Message(0, $"function {c.Name} threw {e.GetType().Name}: {e.Message} (called at {c.Pos}); result 0");
            return 0;
        }
    }

    /// <summary>Leaves the current state (its exit actions, then its context ends) and enters the target with a fresh context.</summary>
    private void Transition(MachineDef m, StateDef target, Record? evt)
    {
        if (m.Current is { } from)
        {
            Run(from.Exit, evt, from);
            if (from.Context is { } old)
                Release(old);
            from.Context = null;
        }
        if (EngineConsole.Shown("SMain", m.Name))
            EngineConsole.Trace("SMain", $"{m.Name}: {m.Current?.Name ?? "(start)"} -> {target.Name}");
        m.Current = target;
        target.Context = MakeRecord("Context");
        target.Context.Machine = m;
        if (EngineConsole.Shown("SActive", target.Name))
            EngineConsole.Trace("SActive", m.Name + "." + target.Name);
        Run(target.Enter, evt, target);
    }

    // --- variables and timers -------------------------------------------------------------

    /// <summary>Writes a variable; 0 when there is no record to write to.</summary>
    public int SetVariable(Record? target, int hash, Value v)
    {
        if (target is null)
            return 0;
        target.Set(hash, v);
        if (EngineConsole.Shown("EVal", hash))
            EngineConsole.Trace("EVal", NameTable.Name(hash) + " = " + v);
        return 1;
    }

    public int TimerStart(int evt, float seconds)
    {
        TimerStop(evt);
        _timers.Add((evt, Now + Math.Max(0, seconds)));
        return 1;
    }

    public int TimerStop(int evt) => _timers.RemoveAll(t => t.Event == evt) > 0 ? 1 : 0;

    private void FireTimers()
    {
        var now = Now;
        for (var i = 0; i < _timers.Count;)
        {
            if (_timers[i].At <= now)
            {
                var e = _timers[i].Event;
                _timers.RemoveAt(i);
                _queue.Enqueue(MakeEvent(e));
            }
            else
                i++;
        }
    }

    /// <summary>Releases every record the manager handed out.</summary>
    public void Close()
    {
        _closing.Cancel();
        _inbox.Clear();
        foreach (var e in _queue)
            Handles.Free(e);
        _queue.Clear();
        foreach (var m in Defs.Machines.Values)
        {
            foreach (var s in m.States.Values)
            {
                if (s.Context is { } c)
                    Handles.Free(c);
                s.Context = null;
            }
            m.Current = null;
        }
        foreach (var c in Defs.Calls)
            Handles.Free(c.Base);
        Handles.Free(Defs.Globals);
        Handles.Remove(Handle);
    }
}

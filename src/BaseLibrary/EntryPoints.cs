namespace BaseLibrary;

/// <summary>A registered function: (base record, event record, context record, state) → result.</summary>
public delegate int fnFuncProcessor(nint @base, nint evt, nint context, int state);

/// <summary>
/// The engine's entry points. Handles are pointer-sized (0 = none), bools are 32-bit ints (non-zero = true),
/// texts are NUL-terminated UTF-8 in both directions; a returned text or array is engine-owned and stays valid
/// only until the next call that returns the same kind, so callers copy it at once. A null text pointer given in
/// counts as the empty text. A stale or wrong handle makes a call fail (false, null, 0), never crash.
/// </summary>
public static unsafe partial class EntryPoints
{
    private static Record? Rec(nint h) => Handles.Get<Record>(h);
    private static Manager? Mgr(nint h) => Handles.Get<Manager>(h);
    private static ValueTable? Table(nint h) => Handles.Get<ValueTable>(h);
    private static int B(bool b) => b ? 1 : 0;

    // --- lifecycle ---------------------------------------------------------------------------

    /// <summary>Initialises the engine: names, folders, the console (an IPv4 address sends the log there) and the language.</summary>
    public static void vscript_init(byte* appName, byte* rootPath, byte* dataPath, byte* consoleAddress, int languageCode)
    {
        Engine.AppName = Utf8.Read(appName);
        Engine.RootPath = Utf8.Read(rootPath);
        Engine.DataPath = Utf8.Read(dataPath);
        Engine.Language = languageCode;
        EngineConsole.Init(Engine.AppName, Engine.DataPath, Utf8.Read(consoleAddress));
    }

    private static Task<Definitions>? s_preload;
    private static string? s_preloadRoot;

    /// <summary>
    /// Starts reading the state files under rootPath/state on a thread of its own (a pool's start would delay it), while
    /// the caller does other start-up work; the next <see cref="manager_create"/> for the same root takes the result,
    /// errors included.
    /// </summary>
    public static void manager_preload(byte* rootPath)
    {
        var root = Utf8.Read(rootPath);
        var loaded = new TaskCompletionSource<Definitions>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                loaded.SetResult(DefinitionLoader.Load(root));
            }
            catch (Exception e)
            {
                loaded.SetException(e);
            }
        }) { IsBackground = true, Name = "Definitions preload" }.Start();
        s_preloadRoot = root;
        s_preload = loaded.Task;
    }

    /// <summary>The preloaded definitions of this root (waiting for them), or null when none were started for it.</summary>
    private static Definitions? PreloadTake(string root)
    {
        var preload = s_preload;
        var same = s_preloadRoot == root;
        s_preload = null;
        s_preloadRoot = null;
        if (preload is null || !same)
            return null;
        try
        {
            return preload.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not DefinitionException)
        {
            // what failed on the worker is read again here, so it is reported as it always is
            return null;
        }
    }

    /// <summary>Loads the state files under rootPath/state and returns the manager; a load error is kept (see <see cref="manager_error"/>).</summary>
    public static nint manager_create(byte* rootPath)
    {
        Engine.Current?.Close();
        Engine.FreePinned();
        var root = Utf8.Read(rootPath);
        Definitions defs;
        string? error = null;
        try
        {
            defs = PreloadTake(root) ?? DefinitionLoader.Load(root);
        }
        catch (DefinitionException e)
        {
            defs = new Definitions();
            error = e.Message;
        }
        Engine.Current = new Manager(defs, error);
        return Engine.Current.Handle;
    }

    /// <summary>Runs due timers, the events posted before this call, then the current states' update actions.</summary>
    public static void manager_update(nint manager)
    {
        Mgr(manager)?.Update();
        EngineConsole.FlushDue();
    }

    /// <summary>Called on resume: timers keep their due times, so those that fell due while paused fire at the next update.</summary>
    public static void manager_weakup(nint manager)
    {
        if (Mgr(manager) is not null)
            EngineConsole.Message(1, "engine awake");
    }

    public static void manager_close(nint manager)
    {
        var m = Mgr(manager);
        if (m is null)
            return;
        m.Close();
        if (Engine.Current == m)
            Engine.Current = null;
        Engine.FreePinned();
        EngineConsole.Flush();
    }

    public static void manager_language_change(int countryCode) => Engine.Language = countryCode;

    /// <summary>The load error that stopped the manager (file:line:column: what was expected), or null.</summary>
    public static byte* manager_error(nint manager) => NativeReturn.Text(Mgr(manager)?.Error);

    /// <summary>Sets the engine's clock (seconds since start) that its timers run on; without it they run on wall time.</summary>
    public static void manager_time_set(nint manager, double seconds) => Mgr(manager)?.SetTime(seconds);

    // --- events and registration -------------------------------------------------------------

    /// <summary>A new record (an event when named "BaseStateEventGlobal"); the engine owns it.</summary>
    public static nint manager_event_make(nint manager, byte* recordName) =>
        Mgr(manager) is { } m ? m.MakeRecord(Utf8.ReadName(recordName)).Handle : 0;

    public static void manager_event_post(nint manager, nint evt)
    {
        if (Mgr(manager) is { } m && Rec(evt) is { } r)
            m.Post(r);
    }

    /// <summary>
    /// The one entry point that any thread may call: posts the event (with an int column unless the column is null)
    /// for the next update. The texts are copied at once.
    /// </summary>
    public static void manager_event_post_threadsafe(nint manager, byte* eventName, byte* column, int value)
    {
        if (Engine.Current is not { } m || m.Handle != manager)
            return;
        var evt = Fnv.Hash(eventName);
        if (column == null)
            m.PostFromAnyThread(evt);
        else
            m.PostFromAnyThread(evt, (Fnv.Hash(column), Value.Int(value)));
    }

    /// <summary>
    /// Any thread may call this too: posts the event with text columns (as variables) for the next update. The names
    /// and texts are copied at once; <paramref name="count"/> entries of each array are read.
    /// </summary>
    public static void manager_event_post_threadsafe_text(nint manager, byte* eventName, byte** columns, byte** texts, int count)
    {
        if (Engine.Current is not { } m || m.Handle != manager || count < 0)
            return;
        var evt = Fnv.Hash(eventName);
        var values = new (int Column, string Text)[count];
        for (var i = 0; i < count; i++)
            values[i] = (Fnv.Hash(columns[i]), Utf8.Read(texts[i]));
        m.PostFromAnyThread(mgr =>
        {
            var e = mgr.MakeEvent(evt);
            foreach (var (column, text) in values)
                mgr.SetVariable(e, column, Value.Text(text));
            mgr.Post(e);
        });
    }

    public static void manager_event_process(nint manager, nint evt)
    {
        if (Mgr(manager) is { } m && Rec(evt) is { } r)
            m.Process(r);
    }

    public static void manager_reg_func(byte* name, fnFuncProcessor function) => FunctionRegistry.Register(Utf8.Read(name), function);

    // --- lookup ------------------------------------------------------------------------------

    public static int manager_hash(byte* text)
    {
        var h = Fnv.Hash(text);
        if (!NameTable.Knows(h))
            NameTable.Add(Utf8.Read(text));
        return h;
    }

    public static byte* static_translate(byte* text) =>
        Engine.Current?.Defs.Pack is { } pack ? NativeReturn.Text(pack.Translate(Utf8.Read(text), Engine.Language)) : null;

    public static int manager_enum_get_int(nint manager, byte* enumName, int key, int columnHash, out int value)
    {
        value = 0;
        return B(EnumRow(manager, enumName, key) is { } r && r.TryGetInt(columnHash, out value));
    }

    public static byte* manager_enum_get_string(nint manager, byte* enumName, int key, int columnHash) =>
        NativeReturn.Text(EnumRow(manager, enumName, key) is { } r && r.TryGet(columnHash, out var v) && v.Kind != ValueKind.Ptr ? v.ToString() : null);

    private static Record? EnumRow(nint manager, byte* enumName, int key) =>
        Mgr(manager) is { } m && m.Defs.Enums.TryGetValue(Fnv.Hash(enumName), out var t) && t.TryGetValue(key, out var r) ? r : null;

    public static nint manager_variable_global_get(nint manager) => Mgr(manager)?.Globals.Handle ?? 0;

    /// <summary>The format with {Name} placeholders filled from the event, the context and the global variables.</summary>
    public static byte* static_variable_make_string(nint @base, nint evt, nint context, byte* format) =>
        NativeReturn.Text(Placeholders.Fill(Utf8.Read(format), Rec(evt), Rec(context), Engine.Current?.Globals));

    /// <summary>
    /// Positional parameter <paramref name="sequence"/> of the call site whose base record is given, as an int: a
    /// literal, or a "$Name" variable looked up in the event, then the default record, then the globals. 0 when missing.
    /// </summary>
    public static int static_variable_param_int_get(nint manager, nint @base, nint evt, nint context, int sequence, nint defaultRecord) =>
        Param(manager, @base, evt, context, sequence, defaultRecord, out var v) && v.TryInt(out var i) ? i : 0;

    public static byte* static_variable_param_string_get(nint manager, nint @base, nint evt, nint context, int sequence, nint defaultRecord) =>
        NativeReturn.Text(Param(manager, @base, evt, context, sequence, defaultRecord, out var v) ? v.ToString() : null);

    private static bool Param(nint manager, nint @base, nint evt, nint context, int sequence, nint defaultRecord, out Value v)
    {
        v = default;
        var m = Mgr(manager);
        var b = Rec(@base);
        if (m is null || b is null || sequence < 0 || sequence >= b.Args.Length)
            return false;
        var p = b.Args[sequence];
        var ctx = p.Scope == VarScope.Context ? Rec(context) : Rec(defaultRecord) ?? Rec(context);
        return p.Resolve(Rec(evt), ctx, m.Globals, out v);
    }

    // --- console and link text ---------------------------------------------------------------

    public static void consol_hide(byte* title, byte* value) => EngineConsole.Hide(Utf8.Read(title), Utf8.Read(value));

    public static void consol_show(byte* title, byte* value) => EngineConsole.Show(Utf8.Read(title), Utf8.Read(value));

    /// <summary>1: standard error shows every line; 0: only warnings and errors.</summary>
    public static void consol_verbose(int verbose) =>
        EngineConsole.ConsoleLevel = verbose != 0 ? LogLevel.Trace : LogLevel.Warning;

    /// <summary>Reads names (one a line) so log lines show them instead of their hashes; a missing file is logged.</summary>
    public static void consol_load_hash(byte* file)
    {
        var path = Utf8.Read(file);
        if (!Path.IsPathRooted(path))
            path = Path.Combine(Engine.RootPath, DefinitionLoader.StateFolder, path);
        try
        {
            NameTable.LoadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineConsole.Message(0, "hash table not loaded: " + e.Message);
        }
    }

    public static void manager_message(int filter, byte* text) => EngineConsole.Message(filter, Utf8.Read(text));

    public static void manager_url_set(byte* text)
    {
        if (Engine.Current is { } m)
            m.Url = Utf8.Read(text);
    }

    // --- value records (22) ------------------------------------------------------------------

    public static int dsv_get_int(nint record, byte* name, out int value) => dsv_get_int2(record, Fnv.Hash(name), out value);

    public static int dsv_get_int2(nint record, int hash, out int value)
    {
        value = 0;
        return B(Rec(record) is { } r && r.TryGetInt(hash, out value));
    }

    public static int dsv_get_float(nint record, byte* name, out float value)
    {
        value = 0;
        return B(Rec(record) is { } r && r.TryGet(Fnv.Hash(name), out var v) && v.TryFloat(out value));
    }

    public static byte* dsv_get_string(nint record, byte* name) => dsv_get_string2(record, Fnv.Hash(name));

    public static byte* dsv_get_string2(nint record, int hash) => NativeReturn.Text(Rec(record)?.GetText(hash));

    /// <summary>Engine-owned array of <paramref name="count"/> ints, or null; a single int column reads as one value.</summary>
    public static int* dsv_get_int_array(nint record, byte* name, out int count)
    {
        count = 0;
        if (Rec(record) is not { } r || !r.TryGet(Fnv.Hash(name), out var v))
            return null;
        if (v.Kind == ValueKind.IntArray)
        {
            count = v.IA!.Length;
            return NativeReturn.Ints(v.IA);
        }
        if (v.Kind == ValueKind.Int)
        {
            count = 1;
            return NativeReturn.Ints([v.I]);
        }
        return null;
    }

    public static float* dsv_get_float_array(nint record, byte* name, out int count)
    {
        count = 0;
        if (Rec(record) is not { } r || !r.TryGet(Fnv.Hash(name), out var v))
            return null;
        if (v.Kind == ValueKind.FloatArray)
        {
            count = v.FA!.Length;
            return NativeReturn.Floats(v.FA);
        }
        if (v.Kind == ValueKind.Float)
        {
            count = 1;
            return NativeReturn.Floats([v.F]);
        }
        return null;
    }

    public static int dsv_add_int_array(nint record, byte* name, int* values, int count)
    {
        if (Rec(record) is not { } r || count < 0 || (values == null && count > 0))
            return 0;
        r.Set(Fnv.Hash(name), Value.IntArray(new ReadOnlySpan<int>(values, count).ToArray()));
        return 1;
    }

    public static int dsv_set_int(nint record, byte* name, int value) => Put(record, Fnv.Hash(name), Value.Int(value));

    public static int dsv_add_int(nint record, byte* name, int value) => Put(record, Fnv.Hash(name), Value.Int(value));

    public static int dsv_set_string(nint record, byte* name, byte* text) => Put(record, Fnv.Hash(name), Value.Text(Utf8.Read(text)));

    public static int dsv_set_string2(nint record, int hash, byte* text) => Put(record, hash, Value.Text(Utf8.Read(text)));

    private static int Put(nint record, int hash, Value v)
    {
        if (Rec(record) is not { } r)
            return 0;
        r.Set(hash, v);
        return 1;
    }

    /// <summary>Variables are columns written through the manager, which traces the change ("EVal" log lines).</summary>
    public static int dsv_set_variable(nint manager, nint record, byte* name, int value) => dsv_set_variable2(manager, record, Fnv.Hash(name), value);

    public static int dsv_set_variable2(nint manager, nint record, int hash, int value) => Variable(manager, record, hash, Value.Int(value));

    public static int dsv_add_variable(nint manager, nint record, byte* name, int value) => Variable(manager, record, Fnv.Hash(name), Value.Int(value));

    public static int dsv_set_variable_string(nint manager, nint record, byte* name, byte* text) =>
        Variable(manager, record, Fnv.Hash(name), Value.Text(Utf8.Read(text)));

    public static int dsv_set_variable_string2(nint manager, nint record, int hash, byte* text) =>
        Variable(manager, record, hash, Value.Text(Utf8.Read(text)));

    public static int dsv_set_variable_ptr(nint manager, nint record, byte* name, nint handle) =>
        Variable(manager, record, Fnv.Hash(name), Value.Ptr(handle));

    private static int Variable(nint manager, nint record, int hash, Value v)
    {
        if (Rec(record) is not { } r)
            return 0;
        if (Mgr(manager) is { } m)
            return m.SetVariable(r, hash, v);
        r.Set(hash, v);
        return 1;
    }

    public static int dsv_get_ptr(nint record, byte* name, out nint handle)
    {
        handle = 0;
        if (Rec(record) is not { } r || !r.TryGet(Fnv.Hash(name), out var v) || v.Kind != ValueKind.Ptr)
            return 0;
        handle = v.P;
        return 1;
    }

    /// <summary>For a variable-reference column (int array of hashes): the hash at <paramref name="sequence"/>, which then moves on by one.</summary>
    public static int dsv_param_get(nint record, byte* name, ref int sequence, out int hash)
    {
        hash = 0;
        if (Rec(record) is not { } r || !r.TryGet(Fnv.Hash(name), out var v))
            return 0;
        if (v.Kind == ValueKind.IntArray && sequence >= 0 && sequence < v.IA!.Length)
            hash = v.IA[sequence];
        else if (v.Kind == ValueKind.Int && sequence == 0)
            hash = v.I;
        else
            return 0;
        sequence++;
        return 1;
    }

    public static int dsv_serial_get(nint record) => Rec(record)?.Serial ?? 0;

    /// <summary>The variable record of the running state of the machine this record belongs to.</summary>
    public static nint dsv_state_variable(nint record) => Rec(record)?.Machine?.Current?.Context?.Handle ?? 0;

    // --- value tables (12) -------------------------------------------------------------------

    public static nint dst_create() => Handles.Add(new ValueTable());

    public static void dst_delete(nint table)
    {
        if (Table(table) is not null)
            Handles.Remove(table);
    }

    /// <summary>Saves through a temporary file renamed over the target; a relative name is under the data folder.</summary>
    public static int dst_save(nint table, byte* fileName) =>
        B(Table(table) is { } t && TableCodec.Save(t, FilePath(fileName)));

    /// <summary>Fills the table from the file; a missing, truncated, oversized or corrupted file leaves it untouched.</summary>
    public static int dst_load(nint table, byte* fileName)
    {
        if (Table(table) is not { } t || TableCodec.Load(FilePath(fileName)) is not { } loaded)
            return 0;
        t.ReplaceWith(loaded);
        return 1;
    }

    private static string FilePath(byte* fileName)
    {
        var p = Utf8.Read(fileName);
        return Path.IsPathRooted(p) || Engine.DataPath.Length == 0 ? p : Path.Combine(Engine.DataPath, p);
    }

    public static int dst_get_index(nint table, int columnHash) => Table(table)?.IndexOf(columnHash) ?? -1;

    /// <summary>Empties the whole table; the hash is not used.</summary>
    public static int dst_clear(nint table, int hash)
    {
        if (Table(table) is not { } t)
            return 0;
        t.Clear();
        return 1;
    }

    public static int dst_add_int(nint table, int key, int index, int* values, int count) =>
        B(Table(table) is { } t && count >= 0 && (values != null || count == 0)
          && t.Add(key, new TableEntry { Column = index, Kind = ValueKind.IntArray, Ints = new ReadOnlySpan<int>(values, count).ToArray() }));

    public static int dst_add_float(nint table, int key, int index, float* values, int count) =>
        B(Table(table) is { } t && count >= 0 && (values != null || count == 0)
          && t.Add(key, new TableEntry { Column = index, Kind = ValueKind.FloatArray, Floats = new ReadOnlySpan<float>(values, count).ToArray() }));

    public static int dst_add_string(nint table, int key, int index, byte* text) =>
        B(Table(table) is { } t && t.Add(key, new TableEntry { Column = index, Kind = ValueKind.Text, Text = Utf8.Read(text) }));

    /// <summary>Engine-owned copy of the ints of entry <paramref name="sequence"/> of row <paramref name="key"/>, or null.</summary>
    public static int* dst_get_int(nint table, int key, int sequence, out int count)
    {
        count = 0;
        if (Table(table)?.Get(key, sequence) is not { Kind: ValueKind.IntArray } e)
            return null;
        count = e.Ints!.Length;
        return NativeReturn.Ints(e.Ints);
    }

    public static float* dst_get_float(nint table, int key, int sequence, out int count)
    {
        count = 0;
        if (Table(table)?.Get(key, sequence) is not { Kind: ValueKind.FloatArray } e)
            return null;
        count = e.Floats!.Length;
        return NativeReturn.Floats(e.Floats);
    }

    public static byte* dst_get_string(nint table, int key, int sequence) =>
        NativeReturn.Text(Table(table)?.Get(key, sequence) is { Kind: ValueKind.Text } e ? e.Text : null);
}

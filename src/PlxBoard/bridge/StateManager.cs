using System.Text;
using BaseLibrary;
using Host;

namespace PlxBoard;

/// <summary>
/// Brings the state engine up, registers every subsystem's functions, pumps the engine once per frame and turns
/// the app's life-cycle (pause, resume, quit, screen rotation) into engine events. Its static operations are
/// the app's only way to the engine: they make, post and process events and look things up. Operations that
/// need the manager do nothing and return their failure value while <see cref="m_pStateManager"/> is null.
/// </summary>
public sealed unsafe partial class StateManager : Component
{
    /// <summary>The engine's manager; null until start-up has created it.</summary>
    public static nint m_pStateManager;

    /// <summary>The build's debug switch (MSBuild property PlxDebugMode); false in a release build.</summary>
    public static bool ms_bDebugMode = BuildDebugMode;

#if PLX_DEBUG
    private const bool BuildDebugMode = true;
#else
    private const bool BuildDebugMode = false;
#endif

    private const string EventRecordName = "BaseStateEventGlobal";

    // --- hash and events -------------------------------------------------------------------

    /// <summary>The engine's int hash of a name.</summary>
    public static int hash(string? _strText)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strText, b))
            return EntryPoints.manager_hash(p);
    }

    /// <summary>A new event record of the given record name; null without manager.</summary>
    public static StateDStructureValue? create_event(string _strName)
    {
        var h = MakeRecord(_strName);
        return h == 0 ? null : new StateDStructureValue(h);
    }

    public static StateDStructureValue? event_state_make(string _strEvent)
    {
        var h = MakeEvent(_strEvent);
        return h == 0 ? null : new StateDStructureValue(h);
    }

    /// <summary>The event with an extra int variable.</summary>
    public static StateDStructureValue? event_state_make(string _strEvent, string _strColumn, int _nValue)
    {
        var e = event_state_make(_strEvent);
        e?.add_variable(_strColumn, _nValue);
        return e;
    }

    /// <summary>The event with an extra text variable.</summary>
    public static StateDStructureValue? event_state_make(string _strEvent, string _strColumn, string? _strValue)
    {
        var e = event_state_make(_strEvent);
        e?.set_variable_string(_strColumn, _strValue);
        return e;
    }

    /// <summary>Queues the event for the engine's next update; the engine owns it from now on.</summary>
    public static void event_post(StateDStructureValue? _evt) => event_post(_evt?.m_pDStructureValue ?? 0);

    public static void event_post(nint _pEvent)
    {
        if (m_pStateManager != 0 && _pEvent != 0)
            EntryPoints.manager_event_post(m_pStateManager, _pEvent);
    }

    /// <summary>Has the engine handle the event before returning.</summary>
    public static void event_process(nint _pEvent)
    {
        if (m_pStateManager != 0 && _pEvent != 0)
            EntryPoints.manager_event_process(m_pStateManager, _pEvent);
    }

    public static void event_process(StateDStructureValue? _evt) => event_process(_evt?.m_pDStructureValue ?? 0);

    public static void event_state_post(string _strEvent) => event_post(MakeEvent(_strEvent));

    public static void event_state_post(string _strEvent, string _strColumn, int _nValue) =>
        event_post(event_state_make(_strEvent, _strColumn, _nValue));

    public static void event_state_post(string _strEvent, string _strColumn, string? _strValue) =>
        event_post(event_state_make(_strEvent, _strColumn, _strValue));

    public static void event_state_process(string _strEvent) => event_process(MakeEvent(_strEvent));

    /// <summary>From any thread: queues the event with one int column for the engine's next update.</summary>
    public static void event_state_post_threadsafe(string _strEvent, string _strColumn, int _nValue)
    {
        var manager = m_pStateManager;
        if (manager == 0)
            return;
        Span<byte> e = stackalloc byte[EngineText.StackBytes];
        Span<byte> c = stackalloc byte[EngineText.StackBytes];
        fixed (byte* pe = EngineText.Encode(_strEvent, e))
        fixed (byte* pc = EngineText.Encode(_strColumn, c))
            EntryPoints.manager_event_post_threadsafe(manager, pe, pc, _nValue);
    }

    /// <summary>From any thread: queues the event with text columns for the engine's next update.</summary>
    public static void event_state_post_threadsafe(string _strEvent, params (string Column, string Text)[] _columns)
    {
        var manager = m_pStateManager;
        if (manager == 0)
            return;
        // one buffer of NUL-ended UTF-8 texts: the event's name, then each column and its text
        string[] texts = [_strEvent, .. _columns.SelectMany(c => new[] { c.Column, c.Text })];
        var offsets = new int[texts.Length];
        var buffer = new List<byte>();
        for (var i = 0; i < texts.Length; i++)
        {
            offsets[i] = buffer.Count;
            buffer.AddRange(Encoding.UTF8.GetBytes(texts[i]));
            buffer.Add(0);
        }
        var bytes = buffer.ToArray();
        var n = _columns.Length;
        var columns = stackalloc byte*[Math.Max(1, n)];
        var values = stackalloc byte*[Math.Max(1, n)];
        fixed (byte* p = bytes)
        {
            for (var i = 0; i < n; i++)
            {
                columns[i] = p + offsets[1 + 2 * i];
                values[i] = p + offsets[2 + 2 * i];
            }
            EntryPoints.manager_event_post_threadsafe_text(manager, p, columns, values, n);
        }
    }

    private static nint MakeRecord(string _strName)
    {
        if (m_pStateManager == 0)
            return 0;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            return EntryPoints.manager_event_make(m_pStateManager, p);
    }

    /// <summary>An event record carrying the name's hash, made without managed garbage.</summary>
    private static nint MakeEvent(string _strEvent)
    {
        if (m_pStateManager == 0)
            return 0;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(EventRecordName, b))
        {
            var h = EntryPoints.manager_event_make(m_pStateManager, p);
            if (h != 0)
                EntryPoints.dsv_set_int(h, p, hash(_strEvent));
            return h;
        }
    }

    // --- lookup ----------------------------------------------------------------------------

    // the wrapper of the manager's global record, made once per manager: per-frame readers use it without garbage
    private static StateDStructureValue? s_global;

    /// <summary>The global variable record; null without manager.</summary>
    public static StateDStructureValue? variable_global_get()
    {
        if (m_pStateManager == 0)
            return null;
        if (s_global is null || s_global.m_pManager != m_pStateManager)
        {
            var h = EntryPoints.manager_variable_global_get(m_pStateManager);
            s_global = h == 0 ? null : new StateDStructureValue(h);
        }
        return s_global;
    }

    public static bool enum_get(string _strEnum, int _nKey, int _nColumnHash, out int _nValue)
    {
        _nValue = 0;
        if (m_pStateManager == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strEnum, b))
            return EntryPoints.manager_enum_get_int(m_pStateManager, p, _nKey, _nColumnHash, out _nValue) != 0;
    }

    public static bool enum_get(string _strEnum, int _nKey, int _nColumnHash, out string? _strValue)
    {
        _strValue = null;
        if (m_pStateManager == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strEnum, b))
            _strValue = EngineText.Copy(EntryPoints.manager_enum_get_string(m_pStateManager, p, _nKey, _nColumnHash));
        return _strValue is not null;
    }

    /// <summary>The format with its {Name} placeholders filled from the event, the context and the globals.</summary>
    public static string? variable_make_string(nint _pBase, nint _pEvent, nint _pContext, string? _strFormat)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strFormat, b))
            return EngineText.Copy(EntryPoints.static_variable_make_string(_pBase, _pEvent, _pContext, p));
    }

    /// <summary>Positional parameter <paramref name="_nSequence"/> of the calling site as an int; 0 without manager.</summary>
    public static int param_variable_get_int(nint _pBase, nint _pEvent, nint _pContext, int _nSequence, nint _pDefault) =>
        m_pStateManager == 0 ? 0
            : EntryPoints.static_variable_param_int_get(m_pStateManager, _pBase, _pEvent, _pContext, _nSequence, _pDefault);

    public static string? param_variable_get_string(nint _pBase, nint _pEvent, nint _pContext, int _nSequence, nint _pDefault) =>
        m_pStateManager == 0 ? null
            : EngineText.Copy(EntryPoints.static_variable_param_string_get(m_pStateManager, _pBase, _pEvent, _pContext, _nSequence, _pDefault));

    /// <summary>The text in the current language, with "\n" written as two characters turned into a newline; null when unknown.</summary>
    public static string? translate(string? _strText)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        string? s;
        fixed (byte* p = EngineText.Encode(_strText, b))
            s = EngineText.Copy(EntryPoints.static_translate(p));
        return s?.Replace("\\n", "\n");
    }

    // --- console and settings ---------------------------------------------------------------

    /// <summary>Logs a line through the engine's console: filter 1 information, 0 error, 2 warning, 3 trace.</summary>
    public static void message(int _nFilter, string? _strText)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strText, b))
            EntryPoints.manager_message(_nFilter, p);
    }

    /// <summary>A warning: shown on the console at the default level.</summary>
    public static void warning(string? _strText) => message(EngineConsole.FilterWarning, _strText);

    /// <summary>A line that fires per press, key or frame: in the log file, on the console only when verbose.</summary>
    public static void trace(string? _strText) => message(EngineConsole.FilterTrace, _strText);

    public static void hide_log(string _strTitle, string _strValue) => Filter(_strTitle, _strValue, hide: true);

    public static void show_log(string _strTitle, string _strValue) => Filter(_strTitle, _strValue, hide: false);

    private static void Filter(string _strTitle, string _strValue, bool hide)
    {
        Span<byte> a = stackalloc byte[EngineText.StackBytes];
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* t = EngineText.Encode(_strTitle, a))
        fixed (byte* v = EngineText.Encode(_strValue, b))
        {
            if (hide)
                EntryPoints.consol_hide(t, v);
            else
                EntryPoints.consol_show(t, v);
        }
    }

    public static void language_change(int _nCountryCode) => EntryPoints.manager_language_change(_nCountryCode);

    /// <summary>Replaces the link text the engine keeps.</summary>
    public static void url_set(string? _strText)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strText, b))
            EntryPoints.manager_url_set(p);
    }

    /// <summary>Registers a function under its own name.</summary>
    public static void ProcessReg(string _strName, fnFuncProcessor _fnFunc)
    {
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strName, b))
            EntryPoints.manager_reg_func(p, _fnFunc);
    }

    public static nint get_manager() => m_pStateManager;

    /// <summary>Copy of the engine's NUL-terminated UTF-8 text at the pointer; null for a null pointer.</summary>
    public static string? MarshalToString(nint _pText) => EngineText.Copy((byte*)_pText);
}

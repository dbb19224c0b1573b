namespace BaseLibrary;

/// <summary>A registered function: (base record, event record, context record, state) → result.</summary>
public delegate int fnFuncProcessor(nint @base, nint evt, nint context, int state);

/// <summary>
/// The engine's entry points. Handles are pointer-sized (0 = none), bools are 32-bit ints (non-zero = true),
/// texts are NUL-terminated UTF-8 in both directions; a returned text is engine-owned and stays valid only
/// until the next call that returns a text, so callers copy it at once. A null text pointer given in counts
/// as the empty text.
/// </summary>
public static unsafe partial class EntryPoints
{
    // --- lifecycle ---------------------------------------------------------------------------
    public static void vscript_init(byte* appName, byte* rootPath, byte* dataPath, byte* consoleAddress, int languageCode) => throw new NotImplementedException();
    public static nint manager_create(byte* rootPath) => throw new NotImplementedException();
    public static void manager_update(nint manager) => throw new NotImplementedException();
    public static void manager_weakup(nint manager) => throw new NotImplementedException();
    public static void manager_close(nint manager) => throw new NotImplementedException();
    public static void manager_language_change(int countryCode) => throw new NotImplementedException();
    /// <summary>The load error that stopped the manager (file:line:column: what was expected), or null.</summary>
    public static byte* manager_error(nint manager) => throw new NotImplementedException();
    /// <summary>Sets the engine's clock (seconds since start) that its timers run on.</summary>
    public static void manager_time_set(nint manager, double seconds) => throw new NotImplementedException();

    // --- events and registration -------------------------------------------------------------
    public static nint manager_event_make(nint manager, byte* recordName) => throw new NotImplementedException();
    public static void manager_event_post(nint manager, nint evt) => throw new NotImplementedException();
    public static void manager_event_process(nint manager, nint evt) => throw new NotImplementedException();
    public static void manager_reg_func(byte* name, fnFuncProcessor function) => throw new NotImplementedException();

    // --- lookup ------------------------------------------------------------------------------
    public static int manager_hash(byte* text) => throw new NotImplementedException();
    public static byte* static_translate(byte* text) => throw new NotImplementedException();
    public static int manager_enum_get_int(nint manager, byte* enumName, int key, int columnHash, out int value) => throw new NotImplementedException();
    public static byte* manager_enum_get_string(nint manager, byte* enumName, int key, int columnHash) => throw new NotImplementedException();
    public static nint manager_variable_global_get(nint manager) => throw new NotImplementedException();
    public static byte* static_variable_make_string(nint @base, nint evt, nint context, byte* format) => throw new NotImplementedException();
    public static int static_variable_param_int_get(nint manager, nint @base, nint evt, nint context, int sequence, nint defaultRecord) => throw new NotImplementedException();
    public static byte* static_variable_param_string_get(nint manager, nint @base, nint evt, nint context, int sequence, nint defaultRecord) => throw new NotImplementedException();

    // --- console and link text ---------------------------------------------------------------
    public static void consol_hide(byte* title, byte* value) => throw new NotImplementedException();
    public static void consol_show(byte* title, byte* value) => throw new NotImplementedException();
    public static void consol_load_hash(byte* file) => throw new NotImplementedException();
    public static void manager_message(int filter, byte* text) => throw new NotImplementedException();
    public static void manager_url_set(byte* text) => throw new NotImplementedException();

    // --- value records (22) ------------------------------------------------------------------
    public static int dsv_get_int(nint record, byte* name, out int value) => throw new NotImplementedException();
    public static int dsv_get_int2(nint record, int hash, out int value) => throw new NotImplementedException();
    public static int dsv_get_float(nint record, byte* name, out float value) => throw new NotImplementedException();
    public static byte* dsv_get_string(nint record, byte* name) => throw new NotImplementedException();
    public static byte* dsv_get_string2(nint record, int hash) => throw new NotImplementedException();
    /// <summary>Engine-owned array of <paramref name="count"/> ints, or null.</summary>
    public static int* dsv_get_int_array(nint record, byte* name, out int count) => throw new NotImplementedException();
    public static float* dsv_get_float_array(nint record, byte* name, out int count) => throw new NotImplementedException();
    public static int dsv_add_int_array(nint record, byte* name, int* values, int count) => throw new NotImplementedException();
    public static int dsv_set_int(nint record, byte* name, int value) => throw new NotImplementedException();
    public static int dsv_add_int(nint record, byte* name, int value) => throw new NotImplementedException();
    public static int dsv_set_string(nint record, byte* name, byte* text) => throw new NotImplementedException();
    public static int dsv_set_string2(nint record, int hash, byte* text) => throw new NotImplementedException();
    public static int dsv_set_variable(nint manager, nint record, byte* name, int value) => throw new NotImplementedException();
    public static int dsv_set_variable2(nint manager, nint record, int hash, int value) => throw new NotImplementedException();
    public static int dsv_add_variable(nint manager, nint record, byte* name, int value) => throw new NotImplementedException();
    public static int dsv_set_variable_string(nint manager, nint record, byte* name, byte* text) => throw new NotImplementedException();
    public static int dsv_set_variable_string2(nint manager, nint record, int hash, byte* text) => throw new NotImplementedException();
    public static int dsv_set_variable_ptr(nint manager, nint record, byte* name, nint handle) => throw new NotImplementedException();
    public static int dsv_get_ptr(nint record, byte* name, out nint handle) => throw new NotImplementedException();
    public static int dsv_param_get(nint record, byte* name, ref int sequence, out int hash) => throw new NotImplementedException();
    public static int dsv_serial_get(nint record) => throw new NotImplementedException();
    public static nint dsv_state_variable(nint record) => throw new NotImplementedException();

    // --- value tables (12) -------------------------------------------------------------------
    public static nint dst_create() => throw new NotImplementedException();
    public static void dst_delete(nint table) => throw new NotImplementedException();
    public static int dst_save(nint table, byte* fileName) => throw new NotImplementedException();
    public static int dst_load(nint table, byte* fileName) => throw new NotImplementedException();
    public static int dst_get_index(nint table, int columnHash) => throw new NotImplementedException();
    public static int dst_clear(nint table, int hash) => throw new NotImplementedException();
    public static int dst_add_int(nint table, int key, int index, int* values, int count) => throw new NotImplementedException();
    public static int dst_add_float(nint table, int key, int index, float* values, int count) => throw new NotImplementedException();
    public static int dst_add_string(nint table, int key, int index, byte* text) => throw new NotImplementedException();
    /// <summary>Engine-owned copy of the ints of entry <paramref name="sequence"/> of row <paramref name="key"/>, or null.</summary>
    public static int* dst_get_int(nint table, int key, int sequence, out int count) => throw new NotImplementedException();
    public static float* dst_get_float(nint table, int key, int sequence, out int count) => throw new NotImplementedException();
    public static byte* dst_get_string(nint table, int key, int sequence) => throw new NotImplementedException();
}

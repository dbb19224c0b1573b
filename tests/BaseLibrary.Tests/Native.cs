using System.Runtime.InteropServices;
using System.Text;
using BaseLibrary;

namespace BaseLibrary.Tests;

/// <summary>Test-side marshalling: the entry points with strings, as an app would call them.</summary>
internal static unsafe class Native
{
    public static byte[] Z(string? s) => s is null ? [0] : [.. Encoding.UTF8.GetBytes(s), 0];

    public static string? Str(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((nint)p);

    public static int Hash(string s)
    {
        fixed (byte* p = Z(s))
            return EntryPoints.manager_hash(p);
    }

    public static void Register(string name, fnFuncProcessor fn)
    {
        fixed (byte* p = Z(name))
            EntryPoints.manager_reg_func(p, fn);
    }

    public static nint MakeRecord(nint m, string name)
    {
        fixed (byte* p = Z(name))
            return EntryPoints.manager_event_make(m, p);
    }

    public static nint Event(nint m, string name)
    {
        var e = MakeRecord(m, "BaseStateEventGlobal");
        SetInt(e, "BaseStateEventGlobal", Hash(name));
        return e;
    }

    public static bool SetInt(nint r, string col, int v)
    {
        fixed (byte* p = Z(col))
            return EntryPoints.dsv_set_int(r, p, v) != 0;
    }

    public static bool SetString(nint r, string col, string? v)
    {
        fixed (byte* p = Z(col))
        fixed (byte* t = Z(v))
            return EntryPoints.dsv_set_string(r, p, t) != 0;
    }

    public static int? GetInt(nint r, string col)
    {
        fixed (byte* p = Z(col))
            return EntryPoints.dsv_get_int(r, p, out var v) != 0 ? v : null;
    }

    public static float? GetFloat(nint r, string col)
    {
        fixed (byte* p = Z(col))
            return EntryPoints.dsv_get_float(r, p, out var v) != 0 ? v : null;
    }

    public static string? GetString(nint r, string col)
    {
        fixed (byte* p = Z(col))
            return Str(EntryPoints.dsv_get_string(r, p));
    }

    public static int[]? GetInts(nint r, string col)
    {
        fixed (byte* p = Z(col))
        {
            var a = EntryPoints.dsv_get_int_array(r, p, out var n);
            return a == null ? null : new ReadOnlySpan<int>(a, n).ToArray();
        }
    }

    public static nint Globals(nint m) => EntryPoints.manager_variable_global_get(m);

    public static void Post(nint m, string evt) => EntryPoints.manager_event_post(m, Event(m, evt));

    public static void Process(nint m, string evt) => EntryPoints.manager_event_process(m, Event(m, evt));

    public static string? Error(nint m) => Str(EntryPoints.manager_error(m));
}

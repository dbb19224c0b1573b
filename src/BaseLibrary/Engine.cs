using System.Runtime.InteropServices;
using System.Text;

namespace BaseLibrary;

/// <summary>Engine-wide settings of vscript_init and the one manager.</summary>
internal static unsafe class Engine
{
    public static string AppName = "";
    public static string RootPath = "";
    public static string DataPath = "";
    public static int Language = LanguagePack.English;
    public static Manager? Current;

    private static readonly List<nint> s_pinned = [];

    /// <summary>A text as engine-owned NUL-terminated UTF-8 that lives until the manager closes.</summary>
    public static nint PinText(string s)
    {
        var n = Encoding.UTF8.GetByteCount(s);
        var p = (byte*)NativeMemory.Alloc((nuint)n + 1);
        Encoding.UTF8.GetBytes(s, new Span<byte>(p, n));
        p[n] = 0;
        s_pinned.Add((nint)p);
        return (nint)p;
    }

    public static void FreePinned()
    {
        foreach (var p in s_pinned)
            NativeMemory.Free((void*)p);
        s_pinned.Clear();
    }
}

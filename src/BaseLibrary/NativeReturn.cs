using System.Runtime.InteropServices;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// Engine-owned memory for returned texts and arrays. Each kind has one buffer, valid until the next call that
/// returns the same kind: callers copy at once.
/// </summary>
internal static unsafe class NativeReturn
{
    private static byte* s_text;
    private static int s_textCap;
    private static int* s_ints;
    private static int s_intCap;
    private static float* s_floats;
    private static int s_floatCap;

    public static byte* Text(string? s)
    {
        if (s is null)
            return null;
        var n = Encoding.UTF8.GetByteCount(s);
        if (n + 1 > s_textCap)
        {
            s_textCap = Math.Max(256, (n + 1) * 2);
            s_text = (byte*)NativeMemory.Realloc(s_text, (nuint)s_textCap);
        }
        Encoding.UTF8.GetBytes(s, new Span<byte>(s_text, n));
        s_text[n] = 0;
        return s_text;
    }

    public static int* Ints(ReadOnlySpan<int> v)
    {
        if (v.Length + 1 > s_intCap)
        {
            s_intCap = Math.Max(64, (v.Length + 1) * 2);
            s_ints = (int*)NativeMemory.Realloc(s_ints, (nuint)(s_intCap * sizeof(int)));
        }
        v.CopyTo(new Span<int>(s_ints, v.Length));
        return s_ints;
    }

    public static float* Floats(ReadOnlySpan<float> v)
    {
        if (v.Length + 1 > s_floatCap)
        {
            s_floatCap = Math.Max(64, (v.Length + 1) * 2);
            s_floats = (float*)NativeMemory.Realloc(s_floats, (nuint)(s_floatCap * sizeof(float)));
        }
        v.CopyTo(new Span<float>(s_floats, v.Length));
        return s_floats;
    }
}

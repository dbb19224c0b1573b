using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// Engine-owned memory for returned texts and arrays. Each kind has one buffer per thread, valid until that thread's
/// next call that returns the same kind: callers copy at once. Per thread, so a table read on a worker thread (a
/// scene checked by the archive) never overwrites what the main thread is copying. The buffers are pinned arrays:
/// they do not move and go with their thread.
/// </summary>
internal static unsafe class NativeReturn
{
    [ThreadStatic] private static byte[]? s_text;
    [ThreadStatic] private static int[]? s_ints;
    [ThreadStatic] private static float[]? s_floats;

    public static byte* Text(string? s)
    {
        if (s is null)
            return null;
        var n = Encoding.UTF8.GetByteCount(s);
        var buffer = Room(ref s_text, n + 1, 256);
        Encoding.UTF8.GetBytes(s, buffer.AsSpan(0, n));
        buffer[n] = 0;
        return (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(buffer));
    }

    public static int* Ints(ReadOnlySpan<int> v)
    {
        var buffer = Room(ref s_ints, v.Length + 1, 64);
        v.CopyTo(buffer);
        return (int*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(buffer));
    }

    public static float* Floats(ReadOnlySpan<float> v)
    {
        var buffer = Room(ref s_floats, v.Length + 1, 64);
        v.CopyTo(buffer);
        return (float*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(buffer));
    }

    private static T[] Room<T>(ref T[]? buffer, int need, int least)
    {
        if (buffer is null || buffer.Length < need)
            buffer = GC.AllocateUninitializedArray<T>(Math.Max(least, need * 2), pinned: true);
        return buffer;
    }
}

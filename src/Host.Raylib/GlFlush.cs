using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host.Raylib;

/// <summary>
/// Hands what was drawn so far to the driver (glFlush, through the pointer raylib's GL loader keeps). A software
/// renderer then rasterises it on its own threads while the frame thread goes on with the rest of the frame, where
/// it would otherwise start only when the frame is shown; a GPU driver takes it as an early submit.
/// </summary>
public static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void>* s_slot = Find();

    /// <summary>Whether raylib exposes the function: without it, drawing goes on unflushed.</summary>
    public static bool Available => s_slot != null && *s_slot != null;

    public static void Now()
    {
        if (Available)
            (*s_slot)();
    }

    private static delegate* unmanaged<void>* Find()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Rlgl).Assembly, null);
            return NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot) ? (delegate* unmanaged<void>*)slot : null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }
}

using System.Runtime.InteropServices;

namespace Host.Raylib;

/// <summary>
/// Reads the pixels of the bound framebuffer (the window's, or an offscreen target's) into a caller's buffer with
/// glReadPixels, bottom row first. Raylib's own read-backs allocate and flip each time; this one copies into the
/// buffer it is given and nothing else.
/// </summary>
public static unsafe class FrameReadback
{
    private const int GL_RGBA = 0x1908, GL_BGRA = 0x80E1, GL_UNSIGNED_BYTE = 0x1401, GL_PACK_ALIGNMENT = 0x0D05;

    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> s_readPixels;
    private static delegate* unmanaged<int, int, void> s_pixelStore;
    private static bool s_loaded;

    /// <summary>The GL library exports glReadPixels (false: nothing can be read back).</summary>
    public static bool Available
    {
        get
        {
            Load();
            return s_readPixels != null;
        }
    }

    /// <summary>Reads width × height pixels from the lower left corner; false when GL cannot be reached.</summary>
    public static bool Read(int _nWidth, int _nHeight, string _strPixelFormat, byte[] _aBuffer)
    {
        if (_aBuffer.Length < _nWidth * _nHeight * 4)
            throw new ArgumentException("the buffer is smaller than the frame", nameof(_aBuffer));
        Load();
        if (s_readPixels == null)
            return false;
        // the batch raylib has not sent yet belongs to this frame
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_pixelStore(GL_PACK_ALIGNMENT, 4);
        fixed (byte* p = _aBuffer)
            s_readPixels(0, 0, _nWidth, _nHeight, _strPixelFormat == "bgra" ? GL_BGRA : GL_RGBA, GL_UNSIGNED_BYTE, p);
        return true;
    }

    private static void Load()
    {
        if (s_loaded)
            return;
        s_loaded = true;
        foreach (var name in GraphicsProbe.GlLibraries())
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
                continue;
            if (NativeLibrary.TryGetExport(lib, "glReadPixels", out var read) && NativeLibrary.TryGetExport(lib, "glPixelStorei", out var store))
            {
                s_readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)read;
                s_pixelStore = (delegate* unmanaged<int, int, void>)store;
                return;
            }
        }
    }
}

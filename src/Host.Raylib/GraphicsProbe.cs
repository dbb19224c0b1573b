using System.Runtime.InteropServices;

namespace Host.Raylib;

/// <summary>
/// Tells a software OpenGL renderer (Mesa's llvmpipe or softpipe and the like), on which 4× multisampling costs
/// more than it gives: before the window opens from the environment, after it opens from the GL renderer's name.
/// </summary>
public static class GraphicsProbe
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] s_softwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render"];

    /// <summary>
    /// True when the GL that the window will get is known to be a software one: Mesa is told so
    /// (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER), or on Linux there is no GPU render node to drive.
    /// </summary>
    public static bool SoftwareExpected(Func<string, string?> environment, Func<bool> gpuDevicePresent)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { } always && always.Trim() is "1" or "true" or "yes")
            return true;
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftwareName(driver))
            return true;
        return !gpuDevicePresent();
    }

    /// <summary>The environment of this process and, on Linux, its GPU render nodes (/dev/dri/renderD*).</summary>
    public static bool SoftwareExpected() => SoftwareExpected(Environment.GetEnvironmentVariable, GpuDevicePresent);

    private static bool GpuDevicePresent()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>A GL renderer's name that belongs to a software rasterizer.</summary>
    public static bool IsSoftwareName(string renderer)
    {
        foreach (var name in s_softwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>The current GL context's renderer name (glGetString(GL_RENDERER)), or null when it cannot be read.</summary>
    /// <remarks>
    /// The GL library stays loaded: unloading it while the window's context lives can tear down that context's
    /// state (the window library may have loaded a different file of it).
    /// </remarks>
    public static unsafe string? RendererName()
    {
        foreach (var library in GlLibraries())
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
                continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                continue;
            var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>The files the system's OpenGL may be loaded from, in the order to try them.</summary>
    internal static string[] GlLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}

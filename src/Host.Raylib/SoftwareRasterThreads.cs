using System.Globalization;
using System.Runtime.InteropServices;

namespace Host.Raylib;

/// <summary>
/// Mesa's software renderer rasterises a frame's tiles on one thread per core unless LP_NUM_THREADS says otherwise.
/// Twice as many (at most 32, its own limit) keep the cores busy while a few tiles crowded with UI are still being
/// drawn: 2D 6.1 -> 5.7 ms and 3D 8.3 -> 7.5 ms a frame on the reference board. A value the user set is kept, and
/// other drivers do not read it. It must be in the process's native environment before the first window opens.
/// </summary>
public static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    private const int Limit = 32;

    /// <summary>Sets the variable when it is not set; false when it was set already or cannot be set here.</summary>
    public static bool Choose()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return false;
        if (Environment.GetEnvironmentVariable(Variable) is not null)
            return false;
        var threads = Math.Min(2 * Environment.ProcessorCount, Limit).ToString(CultureInfo.InvariantCulture);
        // the runtime keeps its own copy of the environment: the driver reads the C library's
        return setenv(Variable, threads, 0) == 0;
    }

    /// <summary>The variable as native code sees it, or null.</summary>
    public static string? Native() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Marshal.PtrToStringUTF8(getenv(Variable)) : null;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}

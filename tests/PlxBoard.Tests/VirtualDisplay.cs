using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PlxBoard.Tests;

/// <summary>
/// A private Xvfb server for a window opened in the test process, while the machine has no DISPLAY: it sets
/// DISPLAY for this process (natively, where the window library reads it) until disposed, then stops the server.
/// With a display there already it does nothing.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _previous;

    private VirtualDisplay(Process? server, string? previous = null)
    {
        _server = server;
        _previous = previous;
    }

    /// <summary>True on Linux without a DISPLAY: a window needs a virtual screen.</summary>
    public static bool Needed =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The tool's full path on the PATH, or null.</summary>
    public static string? FindTool(string _strName)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, _strName);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <param name="screen">The virtual screen's size and depth, as Xvfb takes it.</param>
    /// <param name="own">
    /// Start a private server even when a display is there, for a window larger than the common test screen;
    /// the display before is set again when disposed.
    /// </param>
    public static VirtualDisplay Start(string screen = "1600x900x24", bool own = false)
    {
        if (!OperatingSystem.IsLinux() || (!Needed && (!own || FindTool("Xvfb") is null)))
            return new VirtualDisplay(null);
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfb = FindTool("Xvfb") ?? throw new InvalidOperationException("Xvfb is not on the PATH");
        // -displayfd: the server picks a free display and writes its number to standard output once it listens
        var psi = new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {screen} -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        Set(":" + number.Trim());
        return new VirtualDisplay(server, previous);
    }

    private static void Set(string? _strDisplay)
    {
        Environment.SetEnvironmentVariable("DISPLAY", _strDisplay);
        if (_strDisplay is null)
            unsetenv("DISPLAY");
        else
            setenv("DISPLAY", _strDisplay, 1);
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        Set(string.IsNullOrEmpty(_previous) ? null : _previous);
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}

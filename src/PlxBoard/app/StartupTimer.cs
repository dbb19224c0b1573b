using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace PlxBoard;

/// <summary>How long start-up took to the end of the first frame, and what the JIT compiled for it.</summary>
public static class StartupTimer
{
    private static long s_mainStart;

    /// <summary>Called first thing in Main.</summary>
    public static void MainStarted() => s_mainStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// One line: milliseconds since the process started (the system keeps its start to about 10 ms) and since Main,
    /// the methods the JIT compiled so far and the time it spent on them.
    /// </summary>
    public static string Report()
    {
        var sinceMain = Stopwatch.GetElapsedTime(s_mainStart).TotalMilliseconds;
        double sinceProcess;
        using (var self = Process.GetCurrentProcess())
            sinceProcess = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"start-up to the first frame: {sinceProcess:F0} ms since the process started, {sinceMain:F0} ms since Main; " +
            $"{JitInfo.GetCompiledMethodCount()} methods compiled in {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
    }
}

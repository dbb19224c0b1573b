using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BaseLibrary;

/// <summary>How much a log line matters; the console shows lines from <see cref="EngineConsole.ConsoleLevel"/> up.</summary>
public enum LogLevel
{
    Trace,
    Information,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Messages (errors, warnings, information and app traces) always go out; the engine's trace
/// lines carry a title and a value ("SEvent", "-1347460426") and pass the filters switched by hide and show,
/// where "all" matches any title or value and the last matching switch wins. Every line goes to the log file in
/// the data folder and, when a debug console address is set, as a UDP datagram to it; standard error shows the
/// warnings and errors, and everything when verbose.
/// </summary>
public static class EngineConsole
{
    private readonly record struct Rule(string Title, string Value, int? IntValue, bool Hidden);

    /// <summary>Message filters: the engine's two (0 error, 1 information) and the app's warning and trace.</summary>
    public const int FilterError = 0, FilterInformation = 1, FilterWarning = 2, FilterTrace = 3;

    private static readonly List<Rule> s_rules = [];
    private static LogFile? s_file;
    private static UdpClient? s_udp;
    private static IPEndPoint? s_console;

    /// <summary>UDP port of the debug console when its address gives none.</summary>
    public const int DefaultConsolePort = 9595;

    /// <summary>Sees every line written (tests, tools).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Path of the log file, or null before the engine is initialised or when it cannot be written.</summary>
    public static string? LogFile => s_file is { Writable: true } f ? f.Path : null;

    /// <summary>The least level standard error shows: warnings by default, traces when verbose.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Size past which the log file is rotated; set before the engine is initialised.</summary>
    public static long LogFileMaxBytes { get; set; } = BaseLibrary.LogFile.DefaultMaxBytes;

    static EngineConsole()
    {
        // buffered lines reach the file however the process ends
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => s_file?.Flush();
    }

    internal static void Init(string appName, string dataPath, string consoleAddress)
    {
        Close();
        s_rules.Clear();
        var path = Path.Combine(dataPath, (appName.Length > 0 ? appName : "engine") + ".log");
        try
        {
            Directory.CreateDirectory(dataPath);
            s_file = BaseLibrary.LogFile.Open(path, Unwritable, LogFileMaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Unwritable($"log file '{path}' cannot be written ({e.Message}); going on without it");
        }
        if (ParseConsole(consoleAddress) is { } ep)
        {
            s_console = ep;
            s_udp = new UdpClient(ep.AddressFamily);
        }
    }

    /// <summary>"a.b.c.d" or "a.b.c.d:port"; anything else (such as "forrelease") means no console.</summary>
    internal static IPEndPoint? ParseConsole(string address)
    {
        var parts = address.Split(':');
        if (parts.Length is < 1 or > 2 || !IPAddress.TryParse(parts[0], out var ip) || ip.AddressFamily != AddressFamily.InterNetwork
            || parts[0].Count(c => c == '.') != 3)
            return null;
        var port = DefaultConsolePort;
        if (parts.Length == 2 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
            return null;
        return new IPEndPoint(ip, port);
    }

    /// <summary>Said once per log file, on standard error whatever the level, and kept out of the file.</summary>
    private static void Unwritable(string text)
    {
        var line = "[error] " + text;
        Console.Error.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes out the buffered lines when the last flush is a second old.</summary>
    internal static void FlushDue() => s_file?.FlushDue();

    internal static void Flush() => s_file?.Flush();

    internal static void Close()
    {
        s_file?.Dispose();
        s_file = null;
        s_udp?.Dispose();
        s_udp = null;
        s_console = null;
    }

    /// <summary>Logs a line: filter 0 error, 1 information, 2 warning, 3 trace; any other is information.</summary>
    public static void Message(int filter, string text)
    {
        var (level, tag) = filter switch
        {
            FilterError => (LogLevel.Error, "[error] "),
            FilterWarning => (LogLevel.Warning, "[warning] "),
            FilterTrace => (LogLevel.Trace, "[trace] "),
            _ => (LogLevel.Information, "[info] "),
        };
        Write(level, tag + text.TrimEnd('\r', '\n'));
    }

    /// <summary>
    /// An error the host hands on itself (a load error, read with manager_error): it goes to the log file and the
    /// listeners, not to the console, so the user sees it once.
    /// </summary>
    internal static void ErrorRecord(string text) => Write(LogLevel.Error, "[error] " + text.TrimEnd('\r', '\n'), false);

    internal static void Hide(string title, string value) => Switch(title, value, true);

    internal static void Show(string title, string value)
    {
        if (title == "all" && value == "all")
            s_rules.Clear();
        else
            Switch(title, value, false);
    }

    private static void Switch(string title, string value, bool hidden)
    {
        s_rules.RemoveAll(r => r.Title == title && r.Value == value);
        int? iv = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
        s_rules.Add(new Rule(title, value, iv, hidden));
    }

    internal static bool Shown(string title, string value)
    {
        for (var i = s_rules.Count - 1; i >= 0; i--)
        {
            var r = s_rules[i];
            if ((r.Title == "all" || r.Title == title) && (r.Value == "all" || r.Value == value))
                return !r.Hidden;
        }
        return true;
    }

    /// <summary>As <see cref="Shown(string,string)"/> for a value that is a hash, without formatting it.</summary>
    internal static bool Shown(string title, int value)
    {
        for (var i = s_rules.Count - 1; i >= 0; i--)
        {
            var r = s_rules[i];
            if ((r.Title == "all" || r.Title == title) && (r.Value == "all" || r.IntValue == value))
                return !r.Hidden;
        }
        return true;
    }

    internal static void Trace(string title, string text) => Write(LogLevel.Trace, "[" + title + "] " + text);

    private static void Write(LogLevel level, string line, bool toConsole = true)
    {
        if (toConsole && level >= ConsoleLevel)
            Console.Error.WriteLine(line);
        if (s_file is { } file)
        {
            file.Write(line);
            if (level >= LogLevel.Warning)
                file.Flush();
        }
        try
        {
            if (s_udp is not null && s_console is not null)
                s_udp.Send(Encoding.UTF8.GetBytes(line), s_console);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The debug console is a help, never a reason to stop the engine.
        }
        LineWritten?.Invoke(line);
    }
}

using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BaseLibrary;

/// <summary>
/// The engine's log. Messages (information and errors) always go out; trace lines carry a title and a value
/// ("SEvent", "-1347460426") and pass the filters switched by hide and show, where "all" matches any title or
/// value and the last matching switch wins. Lines go to standard output, to the log file in the data folder and,
/// when a debug console address is set, as UDP datagrams to it.
/// </summary>
public static class EngineConsole
{
    private readonly record struct Rule(string Title, string Value, int? IntValue, bool Hidden);

    private static readonly List<Rule> s_rules = [];
    private static StreamWriter? s_file;
    private static UdpClient? s_udp;
    private static IPEndPoint? s_console;

    /// <summary>UDP port of the debug console when its address gives none.</summary>
    public const int DefaultConsolePort = 9595;

    /// <summary>Sees every line written (tests, tools).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Path of the log file, or null before the engine is initialised.</summary>
    public static string? LogFile { get; private set; }

    internal static void Init(string appName, string dataPath, string consoleAddress)
    {
        Close();
        s_rules.Clear();
        try
        {
            Directory.CreateDirectory(dataPath);
            LogFile = Path.Combine(dataPath, (appName.Length > 0 ? appName : "engine") + ".log");
            s_file = new StreamWriter(LogFile, append: false, Encoding.UTF8) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogFile = null;
            Message(0, "log file not opened: " + e.Message);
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

    internal static void Close()
    {
        s_file?.Dispose();
        s_file = null;
        s_udp?.Dispose();
        s_udp = null;
        s_console = null;
    }

    /// <summary>Logs a line: filter 1 information, 0 error.</summary>
    public static void Message(int filter, string text) => Write(filter == 0 ? "[error] " + text : "[info] " + text);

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

    internal static void Trace(string title, string text) => Write("[" + title + "] " + text);

    private static void Write(string line)
    {
        Console.Out.WriteLine(line);
        try
        {
            s_file?.WriteLine(line);
            if (s_udp is not null && s_console is not null)
                s_udp.Send(Encoding.UTF8.GetBytes(line), s_console);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The log must never take the engine down; standard output has the line.
        }
        LineWritten?.Invoke(line);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Platform services of a desktop computer. The data folder is the given one or the per-user
/// "PlxBoard" folder under the local application data, created when missing. The unique id is a random id made
/// at the first start and kept in that folder (never a hardware serial). The clipboard is the system's when the window backend
/// connects it (<see cref="SystemClipboardRead"/>, <see cref="SystemClipboardWrite"/>); otherwise, and headless,
/// the text is kept in this process.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private const string IdFileName = "device-id";
    private readonly string _uniqueId;
    private string _clipboard = "";

    /// <param name="dataPath">Writable data folder; null for the per-user default.</param>
    /// <param name="contentPath">Folder of shipped data; null for the folder beside the executable.</param>
    public DesktopPlatform(string? dataPath = null, string? contentPath = null)
    {
        DataPath = Path.GetFullPath(string.IsNullOrWhiteSpace(dataPath) ? DefaultDataPath() : dataPath);
        Directory.CreateDirectory(DataPath);
        ContentPath = contentPath is null ? DefaultContentPath : Path.GetFullPath(contentPath);
        // the installation's id is kept in the data folder from the first start on
        _uniqueId = LoadOrCreateId();
    }

    public string DataPath { get; }
    public string ContentPath { get; }

    /// <summary>The folder of shipped data when none is given: the one beside the executable.</summary>
    public static string DefaultContentPath => Path.GetFullPath(AppContext.BaseDirectory);
    public string DeviceName => Environment.MachineName;
    public string DeviceModel => $"{OperatingSystemFamily} {RuntimeInformation.OSArchitecture}";
    public string DeviceType => "Desktop";

    public string DeviceUniqueId => _uniqueId;

    /// <summary>
    /// The user interface culture's name with its script or region ("de-AT", "zh-Hant-TW"), which tells
    /// Traditional from Simplified Chinese; "en" when the culture names no language.
    /// </summary>
    public string SystemLanguage
    {
        get
        {
            var name = CultureInfo.CurrentUICulture.Name;
            return name.Length == 0 ? "en" : name;
        }
    }

    public string OperatingSystemFamily =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>Reads the system clipboard (null when unreachable); set by a window backend.</summary>
    public Func<string?>? SystemClipboardRead { get; set; }

    /// <summary>Writes the system clipboard; set by a window backend.</summary>
    public Action<string>? SystemClipboardWrite { get; set; }

    public string Clipboard
    {
        get => SystemClipboardRead?.Invoke() ?? _clipboard;
        set
        {
            _clipboard = value ?? "";
            SystemClipboardWrite?.Invoke(_clipboard);
        }
    }

    /// <summary>
    /// Starts the process that opens a link; replaceable so tests see the call instead of a browser. Gets the
    /// program and its single argument; returns false when nothing could be started.
    /// </summary>
    public Func<string, string, bool> Launcher { get; set; } = StartOpener;

    /// <summary>
    /// Hands an http, https or mailto link to the system opener (xdg-open, open, or the Windows shell), as one
    /// argument and without a command shell; any other link is refused with false.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url))
            return false;
        var program = OperatingSystem.IsWindows() ? "" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            return Launcher(program, url);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    /// <summary>True for an absolute http, https or mailto link without control characters or spaces.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 8192)
            return false;
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
                return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        return uri.Scheme is "http" or "https" ? !string.IsNullOrEmpty(uri.Host) : uri.Scheme == "mailto";
    }

    /// <summary>
    /// Starts the file manager for <see cref="RevealFile"/>; replaceable so tests see the call. Gets the program and
    /// its arguments; returns false when nothing could be started.
    /// </summary>
    public Func<string, string[], bool> Revealer { get; set; } = StartProgram;

    /// <summary>
    /// Shows an existing file: selected in Explorer or the Finder, its folder opened with xdg-open elsewhere. The path
    /// goes as an argument of its own, never through a command shell.
    /// </summary>
    public bool RevealFile(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Any(char.IsControl))
            return false;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (!File.Exists(full))
            return false;
        var (program, args) = OperatingSystem.IsWindows() ? ("explorer.exe", new[] { "/select," + full })
            : OperatingSystem.IsMacOS() ? ("open", ["-R", full])
            : ("xdg-open", [Path.GetDirectoryName(full)!]);
        try
        {
            return Revealer(program, args);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return false;
        }
    }

    private static bool StartProgram(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info);
        return p is not null;
    }

    private static bool StartOpener(string program, string url)
    {
        ProcessStartInfo info;
        if (program.Length == 0)
        {
            // Windows: the shell's own URL handler; the link was checked to be http(s) or mailto
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var p = Process.Start(info);
        return p is not null || program.Length == 0;
    }

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(root, "PlxBoard");
    }

    private string LoadOrCreateId()
    {
        var file = Path.Combine(DataPath, IdFileName);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (Guid.TryParseExact(text, "N", out _))
                    return text;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllText(file, id);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return id;
    }
}

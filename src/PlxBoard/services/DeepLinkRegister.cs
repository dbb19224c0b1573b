using System.ComponentModel;
using System.Diagnostics;

namespace PlxBoard;

/// <summary>
/// Makes the desktop hand links of the app's scheme to this app (Linux): a desktop entry in the user's applications
/// folder that starts the app with the link, made the scheme's default handler with xdg-mime when it is installed.
/// </summary>
public static class DeepLinkRegister
{
    public static string DesktopFileName => $"{DeepLinkUri.ms_strScheme}-links.desktop";

    public static string MimeType => "x-scheme-handler/" + DeepLinkUri.ms_strScheme;

    /// <summary>The user's applications folder: $XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string ApplicationsFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                ".local", "share");
        return Path.Combine(data, "applications");
    }

    /// <summary>The command line that starts this app: the executable, or dotnet with the app's assembly.</summary>
    public static string ThisApp()
    {
        var exe = Environment.ProcessPath ?? "PlxBoard";
        var dll = typeof(DeepLinkRegister).Assembly.Location;
        return Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && dll.Length > 0
            ? $"{Quoted(exe)} {Quoted(dll)}"
            : Quoted(exe);
    }

    /// <summary>A desktop entry argument, quoted when it holds blanks or quotes (the entry's escaping rules).</summary>
    private static string Quoted(string _strArg)
    {
        if (_strArg.Length > 0 && _strArg.All(c => char.IsLetterOrDigit(c) || "/._-+".Contains(c)))
            return _strArg;
        var escaped = _strArg.Replace("\\", "\\\\\\\\").Replace("\"", "\\\\\"").Replace("`", "\\\\`").Replace("$", "\\\\$");
        return "\"" + escaped + "\"";
    }

    public static string DesktopEntry(string _strCommand) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=PlxBoard\n" +
        "Comment=Opens PlxBoard links\n" +
        $"Exec={_strCommand.Replace("%", "%%")} %u\n" +
        $"MimeType={MimeType};\n" +
        "NoDisplay=true\n" +
        "Terminal=false\n";

    /// <summary>Writes the entry and asks xdg-mime to make it the default; writes what it did to <paramref name="_out"/>. 0 done, 1 failed.</summary>
    public static int Run(TextWriter _out)
    {
        if (!OperatingSystem.IsLinux())
        {
            _out.WriteLine("--register-links installs the link handler on Linux only; nothing was changed.");
            return 1;
        }
        var folder = ApplicationsFolder();
        var file = Path.Combine(folder, DesktopFileName);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, DesktopEntry(ThisApp()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _out.WriteLine($"could not write {file}: {e.Message}");
            return 1;
        }
        _out.WriteLine($"wrote {file}");
        _out.WriteLine(Tool("xdg-mime", ["default", DesktopFileName, MimeType]) switch
        {
            null => $"made it the handler of {MimeType} links (xdg-mime default {DesktopFileName} {MimeType})",
            var why => $"xdg-mime did not run ({why}): make {DesktopFileName} the handler of {MimeType} links by hand",
        });
        if (Tool("update-desktop-database", [folder]) is null)
            _out.WriteLine($"updated the desktop database of {folder}");
        return 0;
    }

    /// <summary>Runs a desktop tool; null when it ran and succeeded, else why not.</summary>
    private static string? Tool(string _strName, string[] _astrArgs)
    {
        var psi = new ProcessStartInfo(_strName) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in _astrArgs)
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
                return "it did not start";
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return "it did not finish";
            }
            return p.ExitCode == 0 ? null : $"exit code {p.ExitCode}: {err.Result.Trim()}";
        }
        catch (Win32Exception)
        {
            return "it is not installed";
        }
    }
}

using System.Globalization;

namespace BaseLibrary;

/// <summary>
/// Where a download may land: a file name, or a year folder named by a date ("2019-03-14") and a file name, inside
/// the data folder. Anything else (absolute paths, "..", more folders, separators or invalid characters in a name)
/// is refused.
/// </summary>
internal static class DownloadPath
{
    /// <summary>The full path for the relative one, or null with the reason.</summary>
    public static string? Resolve(string dataFolder, string relative, out string reason)
    {
        reason = "";
        if (dataFolder.Length == 0)
        {
            reason = "there is no data folder";
            return null;
        }
        var parts = relative.Split('/');
        if (parts.Length > 2 || Path.IsPathRooted(relative))
        {
            reason = $"'{relative}' is not a file name or a year folder and a file name";
            return null;
        }
        if (parts.Length == 2 && !IsYearFolder(parts[0]))
        {
            reason = $"'{parts[0]}' is not a year folder (a date such as 2019-03-14)";
            return null;
        }
        var name = parts[^1];
        if (!IsFileName(name))
        {
            reason = $"'{name}' is not a plain file name";
            return null;
        }
        var root = Path.GetFullPath(dataFolder);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = $"'{relative}' leads out of the data folder";
            return null;
        }
        return full;
    }

    /// <summary>A real date written yyyy-MM-dd.</summary>
    public static bool IsYearFolder(string name) =>
        name.Length == 10 && DateOnly.TryParseExact(name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    private static bool IsFileName(string name) =>
        name.Length is > 0 and <= 255 && name[0] != '.' && name.IndexOfAny(s_invalid) < 0 && name.Trim() == name;

    // Refused on every platform (and control characters), so a name that works here works on Windows too.
    private static readonly char[] s_invalid =
        [.. Path.GetInvalidFileNameChars().Union("\\/:*?\"<>|").Union(Enumerable.Range(0, 32).Select(i => (char)i))];
}

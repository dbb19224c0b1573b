using System.Globalization;
using System.Text.RegularExpressions;

namespace PlxArchive;

/// <summary>
/// Published files under the data folder's "files": "yyyy-MM-dd/NAME.scene" with "NAME_64.jpg" beside it. The
/// server makes every name; a client's file name is never used, and only names of that form are served.
/// </summary>
public sealed partial class FileStore
{
    public const string SceneExtension = ".scene";
    public const string ThumbnailSuffix = "_64.jpg";

    public string Root { get; }
    private readonly string m_strIncoming;

    public FileStore(ArchiveOptions _options)
    {
        var data = _options.ResolvedDataFolder();
        Root = Path.Combine(data, "files");
        m_strIncoming = Path.Combine(data, "incoming");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(m_strIncoming);
    }

    /// <summary>A fresh file for an upload being checked; the caller deletes it.</summary>
    public string IncomingFile() => Path.Combine(m_strIncoming, Guid.NewGuid().ToString("N") + ".upload");

    public static string ThumbnailOf(string _strScenePath) => _strScenePath[..^SceneExtension.Length] + ThumbnailSuffix;

    /// <summary>Moves a checked scene and writes its thumbnail; gives the scene's path as the rows carry it.</summary>
    public string Publish(string _strIncoming, byte[] _aThumbnail)
    {
        var day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var path = $"{day}/{Guid.NewGuid():N}{SceneExtension}";
        Directory.CreateDirectory(Path.Combine(Root, day));
        File.WriteAllBytes(Full(ThumbnailOf(path)), _aThumbnail);
        File.Move(_strIncoming, Full(path));
        return path;
    }

    public void Remove(string _strScenePath)
    {
        File.Delete(Full(_strScenePath));
        File.Delete(Full(ThumbnailOf(_strScenePath)));
    }

    /// <summary>The file on disk for a served name, or null when the name is not one this server makes or the file is gone.</summary>
    public string? Find(string _strDay, string _strName)
    {
        if (!DayPattern().IsMatch(_strDay)
            || !DateOnly.TryParseExact(_strDay, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            || !NamePattern().IsMatch(_strName))
            return null;
        var full = Full($"{_strDay}/{_strName}");
        return File.Exists(full) ? full : null;
    }

    private string Full(string _strPath) => Path.Combine(Root, _strPath);

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}\z")]
    private static partial Regex DayPattern();

    [GeneratedRegex(@"^[0-9a-f]{32}(\.scene|_64\.jpg)\z")]
    private static partial Regex NamePattern();
}

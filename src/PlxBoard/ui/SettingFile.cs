using System.Text;
using System.Text.Json;
using Host;

namespace PlxBoard;

/// <summary>The panel's values as kept between runs.</summary>
public readonly record struct SettingValues(bool NamesShown, float PlayerSize, float BallSize)
{
    public static readonly SettingValues Default = new(true, 1.5f, 3);

    public const float PlayerSizeMin = 1, PlayerSizeMax = 3;
    public const float BallSizeMin = 1, BallSizeMax = 6;

    /// <summary>The archive to browse ("archive" in the file); null: the app starts its own.</summary>
    public Uri? Archive { get; init; }

    public bool InBounds =>
        PlayerSize is >= PlayerSizeMin and <= PlayerSizeMax && BallSize is >= BallSizeMin and <= BallSizeMax;
}

/// <summary>
/// The settings file "settings.json" in the data folder: a small versioned JSON object, written atomically (a
/// kill during the write leaves the old file); a missing file gives the defaults, a broken one too, with a log line.
/// </summary>
public static class SettingFile
{
    public const string FileName = "settings.json";
    public const int Version = 1;

    public static string PathIn(string _strDataPath) => Path.Combine(_strDataPath, FileName);

    public static SettingValues Load(string _strDataPath)
    {
        var path = PathIn(_strDataPath);
        if (!File.Exists(path))
            return SettingValues.Default;
        string? why;
        try
        {
            if (Parse(File.ReadAllBytes(path), out var values, out why))
                return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        StateManager.message(0, $"Settings: {FileName} is not readable ({why}); the defaults are used");
        return SettingValues.Default;
    }

    /// <summary>The archive the file names, or null: without a log line (the settings panel says when the file is broken).</summary>
    public static Uri? ArchiveIn(string _strDataPath)
    {
        try
        {
            var path = PathIn(_strDataPath);
            return File.Exists(path) && Parse(File.ReadAllBytes(path), out var values, out _) ? values.Archive : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the values; false (with a log line) when the file could not be written.</summary>
    public static bool Save(string _strDataPath, SettingValues _values)
    {
        var why = AtomicFile.TryWriteAllText(PathIn(_strDataPath), Format(_values));
        if (why is null)
            return true;
        StateManager.message(0, $"Settings: {FileName} was not written: {why}");
        return false;
    }

    public static string Format(SettingValues _values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteBoolean("namesShown", _values.NamesShown);
            w.WriteNumber("playerSize", _values.PlayerSize);
            w.WriteNumber("ballSize", _values.BallSize);
            if (_values.Archive is { } archive)
                w.WriteString("archive", archive.AbsoluteUri);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The values of a file's bytes; false with the reason when they are not a settings file of this version.</summary>
    public static bool Parse(byte[] _aBytes, out SettingValues _values, out string? _strWhy)
    {
        _values = SettingValues.Default;
        try
        {
            using var doc = JsonDocument.Parse(_aBytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("not an object", out _strWhy);
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
                return Fail("no version " + Version, out _strWhy);
            if (!root.TryGetProperty("namesShown", out var names) || names.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || !Number(root, "playerSize", out var player) || !Number(root, "ballSize", out var ball))
                return Fail("a value is missing or of the wrong kind", out _strWhy);
            Uri? address = null;
            if (root.TryGetProperty("archive", out var archive)
                && (archive.ValueKind != JsonValueKind.String || (address = ArchiveAddress.Parse(archive.GetString())) is null))
                return Fail("the archive is not an http or https address", out _strWhy);
            var read = new SettingValues(names.GetBoolean(), player, ball) { Archive = address };
            if (!read.InBounds)
                return Fail("a size is out of bounds", out _strWhy);
            _values = read;
            _strWhy = null;
            return true;
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out _strWhy);
        }
    }

    private static bool Number(JsonElement _root, string _strName, out float _fValue)
    {
        _fValue = 0;
        return _root.TryGetProperty(_strName, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out _fValue)
               && float.IsFinite(_fValue);
    }

    private static bool Fail(string _strReason, out string? _strWhy)
    {
        _strWhy = _strReason;
        return false;
    }
}

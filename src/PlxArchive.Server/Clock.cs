using System.Globalization;

namespace PlxArchive;

/// <summary>Times as the database and the app's rows hold them: "yyyy-MM-dd HH:mm:ss".</summary>
public static class Clock
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Text(DateTime _t) => _t.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>A match date as a publisher may give it, with or without seconds; null when it is not one.</summary>
    public static string? MatchDate(string? _str) =>
        DateTime.TryParseExact(_str?.Trim(), ["yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd"],
            CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? Text(t) : null;
}

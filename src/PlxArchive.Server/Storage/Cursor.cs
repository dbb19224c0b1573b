using System.Globalization;

namespace PlxArchive.Storage;

/// <summary>
/// Where a page ends: the last row's like count and id, as "likes.id" (the newest-first lists use only the id).
/// The start of a list lies before every row.
/// </summary>
public readonly record struct Cursor(int nLikes, int nId)
{
    public static readonly Cursor Start = new(int.MaxValue, int.MaxValue);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{nLikes}.{nId}");

    public static Cursor After(SceneRecord _last) => new(_last.Likes, _last.Id);

    /// <summary>Null or empty: the start; false for anything that is not a cursor this server made.</summary>
    public static bool TryParse(string? _str, out Cursor _cursor)
    {
        _cursor = Start;
        if (string.IsNullOrEmpty(_str))
            return true;
        var dot = _str.IndexOf('.');
        if (dot <= 0
            || !int.TryParse(_str.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var likes)
            || !int.TryParse(_str.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return false;
        _cursor = new Cursor(likes, id);
        return true;
    }
}

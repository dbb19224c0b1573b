namespace PlxBoard;

/// <summary>
/// A board name typed by the user becomes one file in the boards folder and nothing else: no separators, no
/// "..", no leading dot, no control or reserved characters, no device name of the systems, at most
/// <see cref="MaxLength"/> characters. The problems are texts of the language pack.
/// </summary>
public static class BoardName
{
    public const int MaxLength = 64;

    public const string Extension = ".scene";

    public const string ProblemEmpty = "Type a name for the board";
    public const string ProblemLength = "A name has at most 64 characters";
    public const string ProblemCharacter = "A name cannot hold / \\ : * ? \" < > | or control characters";
    public const string ProblemDot = "A name cannot start or end with a dot";
    public const string ProblemReserved = "This name is reserved by the system: choose another";

    private static readonly string[] s_aReserved =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>The name as it is kept: surrounding blanks and a typed ".scene" left off.</summary>
    public static string Clean(string _strName)
    {
        var name = _strName.Trim();
        if (name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            name = name[..^Extension.Length].TrimEnd();
        return name;
    }

    /// <summary>Why the cleaned name cannot be a board's file name; null when it can.</summary>
    public static string? Problem(string _strName)
    {
        if (_strName.Length == 0)
            return ProblemEmpty;
        if (_strName.Length > MaxLength)
            return ProblemLength;
        foreach (var c in _strName)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                return ProblemCharacter;
        }
        // ".", "..", hidden files and the trailing dot some systems drop
        if (_strName[0] == '.' || _strName[^1] == '.')
            return ProblemDot;
        var stem = _strName.Split('.')[0].TrimEnd();
        foreach (var reserved in s_aReserved)
        {
            if (string.Equals(stem, reserved, StringComparison.OrdinalIgnoreCase))
                return ProblemReserved;
        }
        return null;
    }
}

using System.Globalization;

namespace PlxBoard;

/// <summary>
/// Where a picture of the view goes: "pictures/&lt;board name or "board"&gt;-&lt;yyyyMMdd-HHmmss&gt;.png" in the data
/// folder, never over a file that is there: a taken name gets "-2", "-3" and so on.
/// </summary>
public static class PictureName
{
    public const string Folder = "pictures";
    public const string Extension = ".png";
    public const string Unnamed = "board";

    /// <summary>The stem of the name: the board's file name without ".scene", or "board" for a name no board file could have.</summary>
    public static string Stem(string? _strBoardPath)
    {
        var name = _strBoardPath is null ? "" : Path.GetFileNameWithoutExtension(_strBoardPath);
        return BoardName.Problem(name) is null ? name : Unnamed;
    }

    /// <summary>The full path of a new picture of the board at the time, in the data folder.</summary>
    public static string Pick(string _strDataPath, string? _strBoardPath, DateTime _time)
    {
        var folder = Path.Combine(_strDataPath, Folder);
        var stem = Stem(_strBoardPath) + "-" + _time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Extension);
        for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
        return path;
    }

    /// <summary>True when both sides lie inside the bounds of the command line's pictures.</summary>
    public static bool SizeFits(int _nWidth, int _nHeight) => SideFits(_nWidth) && SideFits(_nHeight);

    private static bool SideFits(int _nSide) => _nSide is >= CommandLine.MinExportSide and <= CommandLine.MaxExportSide;
}

namespace PlxBoard;

/// <summary>
/// What each machine is for, in plain words, for the screen-flow page: hand-written in a text file built into the app,
/// a line "Machine: text" each, lines that start with a space going on with the text above, '#' lines left out.
/// </summary>
internal static class FlowExportBlurbs
{
    public const string File = "FlowExportBlurbs.txt";

    /// <summary>Where the file lives in the repository, for the page's hint.</summary>
    public const string SourcePath = "src/PlxBoard/app/" + File;

    public static Dictionary<string, string> Read()
    {
        using var stream = typeof(FlowExportBlurbs).Assembly.GetManifestResourceStream(File)
            ?? throw new InvalidDataException($"{File} is not built into the app");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>The texts by machine name; a line that names no machine, or a machine twice, is an error naming the line.</summary>
    public static Dictionary<string, string> Parse(string _strText)
    {
        var blurbs = new Dictionary<string, string>(StringComparer.Ordinal);
        string? current = null;
        var lines = _strText.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#'))
                continue;
            if (char.IsWhiteSpace(line[0]) && current is not null)
            {
                blurbs[current] += " " + line.Trim();
                continue;
            }
            var colon = line.IndexOf(':');
            if (colon <= 0 || char.IsWhiteSpace(line[0]))
                throw new InvalidDataException($"{File}:{i + 1}: expected 'Machine: what it is for'");
            current = line[..colon].Trim();
            if (!blurbs.TryAdd(current, line[(colon + 1)..].Trim()))
                throw new InvalidDataException($"{File}:{i + 1}: machine '{current}' is described twice");
        }
        return blurbs;
    }
}

namespace PlxBoard.Tests;

/// <summary>A copy of the app's shipped content (state definitions and layouts) that a test adds its own machines to.</summary>
internal static class TestContent
{
    /// <summary>Copies the state definitions and the assets the tests were built with into <paramref name="_strDir"/>.</summary>
    public static void CopyShipped(string _strDir)
    {
        CopyTree(Path.Combine(AppContext.BaseDirectory, "state"), Path.Combine(_strDir, "state"));
        CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(_strDir, "assets"));
    }

    /// <summary>
    /// Writes <paramref name="_strDefinitions"/> as a definition file of the copy, loaded first, and runs its
    /// machines before the app's own; returns the text of the copy's list for further edits.
    /// </summary>
    public static string MachinesAdd(string _strDir, string _strFile, string _strDefinitions, IEnumerable<string> _run)
    {
        var state = Path.Combine(_strDir, "state");
        File.WriteAllText(Path.Combine(state, _strFile), _strDefinitions);
        var list = Path.Combine(state, "StateList.data");
        var text = File.ReadAllText(list)
            .Replace("files:\n", $"files:\n  - {_strFile}\n")
            .Replace("run:\n", "run:\n" + string.Concat(_run.Select(m => $"  - {m}\n")));
        File.WriteAllText(list, text);
        return text;
    }

    private static void CopyTree(string _strFrom, string _strTo)
    {
        foreach (var file in Directory.EnumerateFiles(_strFrom, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_strTo, Path.GetRelativePath(_strFrom, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}

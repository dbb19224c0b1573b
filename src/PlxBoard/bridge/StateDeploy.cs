namespace PlxBoard;

/// <summary>
/// Copies the packaged state files into the writable data folder (the Android start-up). A packaged file
/// that is missing is logged as an error naming it, and the deploy goes on with the next file.
/// </summary>
public static class StateDeploy
{
    /// <summary>Writes every file of <see cref="StateFiles.Names"/> under <paramref name="_strDataPath"/>/state.</summary>
    /// <param name="_fnPackaged">the packaged bytes of a file name, or null when the package lacks it</param>
    /// <returns>the number of files written</returns>
    public static int Deploy(string _strDataPath, Func<string, byte[]?> _fnPackaged, Action<int, string> _fnLog)
    {
        var dir = Path.Combine(_strDataPath, StateFiles.Folder);
        if (!Directory.Exists(dir))
        {
            _fnLog(1, "Creating subdirectory " + dir);
            Directory.CreateDirectory(dir);
        }
        var written = 0;
        foreach (var name in StateFiles.Names)
        {
            var bytes = _fnPackaged(name);
            if (bytes is null)
            {
                _fnLog(0, "Packaged state file missing: " + name);
                continue;
            }
            // Replaces the whole content: an older, longer copy leaves no tail behind.
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
            written++;
        }
        return written;
    }
}

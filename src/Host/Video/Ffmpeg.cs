namespace Host;

/// <summary>Where the ffmpeg program is: the first "ffmpeg" (or "ffmpeg.exe") on the PATH.</summary>
public static class Ffmpeg
{
    /// <summary>The full path of ffmpeg, or null when it is not on the PATH.</summary>
    public static string? Find(string? _strPath = null)
    {
        var path = _strPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        var name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string file;
            try
            {
                file = Path.Combine(dir, name);
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (File.Exists(file))
                return file;
        }
        return null;
    }
}

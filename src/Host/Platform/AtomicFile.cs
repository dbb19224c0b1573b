using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Writes a file whole or not at all: the text goes to a temporary file beside it, which then replaces the
/// target in one rename. A folder, a missing folder or a target that is not a regular file (a device such
/// as /dev/full) is refused before anything is written.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>; null when done, else why not.</summary>
    public static string? TryWriteAllText(string path, string text)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable file name";
        }
        if (Directory.Exists(full))
            return "it is a folder";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return "its folder does not exist";
        if (File.Exists(full) && !IsRegularFile(full))
            return "it is not a regular file";
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "no file can be made in its folder";
        }
        catch (IOException e)
        {
            return e.Message.Replace(temp, full, StringComparison.Ordinal);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a temporary file that cannot be removed is left behind; the target is untouched either way
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>
    /// On Linux the file type from statx, whose layout is the same on every architecture; elsewhere, or when
    /// statx is unavailable, any file that exists is taken as regular.
    /// </summary>
    private static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
        return (BitConverter.ToUInt16(buffer, ModeOffset) & FileTypeMask) == RegularFile;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = false)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}

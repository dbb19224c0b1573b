namespace Host.Raylib;

/// <summary>Tells a TrueType or OpenType file by its first four bytes, before the font library parses it.</summary>
public static class FontFile
{
    private static readonly uint[] s_tags = [0x00010000, Tag("OTTO"), Tag("true"), Tag("ttcf")];

    /// <summary>Why the file is not a font to load, or null when it starts like one.</summary>
    public static string? Problem(string path)
    {
        Span<byte> head = stackalloc byte[4];
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
                return "it is too short to be a font";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "it cannot be read";
        }
        var tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
        return Array.IndexOf(s_tags, tag) >= 0 ? null : "it is not a TrueType or OpenType font";
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
}

using System.Runtime.InteropServices;

namespace BaseLibrary;

/// <summary>Texts given to the engine: NUL-terminated UTF-8, a null pointer counting as the empty text.</summary>
internal static unsafe class Utf8
{
    private const int NameCacheLimit = 256;
    private static readonly Dictionary<int, string> s_names = [];

    public static string Read(byte* text) => text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";

    /// <summary>
    /// Like <see cref="Read"/>, for names that recur every frame (record names): an ASCII name seen before comes
    /// back as the same string without allocating.
    /// </summary>
    public static string ReadName(byte* text)
    {
        if (text == null)
            return "";
        var length = 0;
        var hash = unchecked((int)2166136261);
        var ascii = true;
        for (; text[length] != 0; length++)
        {
            ascii &= text[length] < 0x80;
            hash = unchecked((hash ^ text[length]) * 16777619);
        }
        if (!ascii)
            return Read(text);
        if (s_names.TryGetValue(hash, out var known) && Same(known, text, length))
            return known;
        var name = Read(text);
        if (s_names.Count >= NameCacheLimit)
            s_names.Clear();
        s_names[hash] = name;
        return name;
    }

    private static bool Same(string s, byte* text, int length)
    {
        if (s.Length != length)
            return false;
        for (var i = 0; i < length; i++)
            if (s[i] != text[i])
                return false;
        return true;
    }
}

using System.Text;

namespace BaseLibrary;

/// <summary>The engine's name hash: 32-bit FNV-1a over the UTF-8 bytes, read as a signed int.</summary>
public static unsafe class Fnv
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    public static int Hash(ReadOnlySpan<byte> utf8)
    {
        var h = Offset;
        foreach (var b in utf8)
            h = (h ^ b) * Prime;
        return (int)h;
    }

    /// <summary>Hash of a NUL-terminated text; a null pointer hashes as the empty text.</summary>
    public static int Hash(byte* text)
    {
        var h = Offset;
        if (text != null)
            for (var p = text; *p != 0; p++)
                h = (h ^ *p) * Prime;
        return (int)h;
    }

    public static int Hash(string? text) => Hash((text ?? "").AsSpan());

    /// <summary>Hash of the text's UTF-8 bytes; short texts are encoded on the stack.</summary>
    public static int Hash(ReadOnlySpan<char> text)
    {
        Span<byte> buf = text.Length <= 128 ? stackalloc byte[text.Length * 3] : new byte[Encoding.UTF8.GetByteCount(text)];
        var n = Encoding.UTF8.GetBytes(text, buf);
        return Hash(buf[..n]);
    }
}

using System.Runtime.InteropServices;
using System.Text;

namespace PlxBoard;

/// <summary>
/// Texts crossing to the engine: UTF-8 with a terminating NUL, a null text going as the empty text.
/// Short texts are encoded into a caller's stack buffer so a call makes no garbage.
/// </summary>
internal static unsafe class EngineText
{
    /// <summary>Size of the stack buffer callers give to <see cref="Encode"/>.</summary>
    public const int StackBytes = 256;

    /// <summary>The text as NUL-terminated UTF-8, in <paramref name="scratch"/> when it fits.</summary>
    public static Span<byte> Encode(string? text, Span<byte> scratch)
    {
        text ??= "";
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > scratch.Length)
        {
            var exact = Encoding.UTF8.GetByteCount(text) + 1;
            if (exact > scratch.Length)
                scratch = new byte[exact];
        }
        var n = Encoding.UTF8.GetBytes(text, scratch);
        scratch[n] = 0;
        return scratch[..(n + 1)];
    }

    /// <summary>Copy of an engine-owned NUL-terminated UTF-8 text; null for a null pointer.</summary>
    public static string? Copy(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);
}

using System.Runtime.InteropServices;

namespace BaseLibrary;

/// <summary>Texts given to the engine: NUL-terminated UTF-8, a null pointer counting as the empty text.</summary>
internal static unsafe class Utf8
{
    public static string Read(byte* text) => text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
}

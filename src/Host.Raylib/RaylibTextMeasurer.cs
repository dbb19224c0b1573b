/*
 * Measures through the same FontLibrary that draws the labels, so layout matches what appears.
 */
using System.Numerics;
using System.Text;
using Host.UI;

namespace Host.Raylib;

/// <summary>Measures text with the window's real font.</summary>
internal sealed unsafe class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty)
            return new Vector2(0, fontSize);
        // The extra byte holds the terminating zero raylib needs. Up to 340 chars (341 * 3 + 1 =
        // 1024) stay on the stack.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        var buffer = max <= 1024 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
        {
            var size = Raylib_cs.Raylib.MeasureTextEx(fonts.Font, (sbyte*)p, fontSize, fonts.Spacing(fontSize));
            // Bold text is drawn twice, the second time shifted right by this amount.
            if (bold)
                size.X += fontSize / 30f;
            return size;
        }
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

using System.Numerics;

namespace Host.UI;

/// <summary>Measures text in pixels for a font size in pixels; the backend supplies one for its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text (no line breaks inside).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(float fontSize);
}

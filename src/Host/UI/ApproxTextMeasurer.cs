using System.Numerics;

namespace Host.UI;

/// <summary>Headless measurer: every character is 0.55 × size wide (bold 0.6 ×), lines 1.2 × size high.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public static readonly ApproxTextMeasurer Instance = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

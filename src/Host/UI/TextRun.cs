namespace Host.UI;

/// <summary>A stretch of text in one style: colour, font size (canvas units) and weight.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold);

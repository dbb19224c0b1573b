namespace Host.UI;

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Lines beyond the rectangle are still drawn.</summary>
    Overflow,
    /// <summary>Only the lines that fit completely are drawn.</summary>
    Truncate,
}

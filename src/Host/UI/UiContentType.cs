namespace Host.UI;

/// <summary>Which characters a text input accepts.</summary>
public enum UiContentType
{
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, one leading minus sign.</summary>
    DecimalNumber,
}

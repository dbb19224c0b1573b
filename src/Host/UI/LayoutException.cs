namespace Host.UI;

/// <summary>A layout file that cannot be loaded; the message names the file, the element and the line.</summary>
public sealed class LayoutException(string message, Exception? inner = null) : Exception(message, inner);

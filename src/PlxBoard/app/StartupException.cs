namespace PlxBoard;

/// <summary>The app cannot start with the data it ships (a broken layout or state definition); the message names it.</summary>
public sealed class StartupException(string message) : Exception(message);

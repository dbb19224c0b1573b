namespace PlxBoard;

/// <summary>Settings of the services; its log line goes to the app log as a warning.</summary>
public static class OzmSettings
{
    /// <summary>Where warnings go; the app log (standard error) unless a test redirects it.</summary>
    public static TextWriter ms_log = Console.Error;

    public static void DebugLog(string? _strMessage) => ms_log.WriteLine("warning: " + _strMessage);
}

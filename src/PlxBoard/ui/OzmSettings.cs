namespace PlxBoard;

/// <summary>Settings of the services; its log line goes to the app log as a warning.</summary>
public static class OzmSettings
{
    public static void DebugLog(string? _strMessage) => StateManager.warning(_strMessage);
}

using YamlDotNet.RepresentationModel;

namespace PlxBoard;

/// <summary>Reads the debug console's address from the system settings file of the state folder.</summary>
internal static class DebugSettings
{
    public const string File = "ASystemSetting.data";
    public const string Key = "DebugConsoleAddress";

    /// <summary>The address set under variables/DebugConsoleAddress, or "" when there is none.</summary>
    public static string ConsoleAddress(string _strRootPath)
    {
        try
        {
            var path = Path.Combine(_strRootPath, StateFiles.Folder, File);
            var yaml = new YamlStream();
            using (var reader = new StreamReader(path))
                yaml.Load(reader);
            if (yaml.Documents.Count > 0 && yaml.Documents[0].RootNode is YamlMappingNode root
                && root.Children.TryGetValue("variables", out var vars) && vars is YamlMappingNode map
                && map.Children.TryGetValue(Key, out var v) && v is YamlScalarNode s)
                return s.Value ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or YamlDotNet.Core.YamlException)
        {
            StateManager.message(0, "Debug console address unreadable: " + e.Message);
        }
        return "";
    }
}

using BaseLibrary;
using Host;

namespace PlxBoard.Tests;

/// <summary>A platform whose answers a test sets.</summary>
internal sealed class BridgeTestPlatform(string dataPath, string contentPath) : IPlatform
{
    public string DataPath { get; } = dataPath;
    public string ContentPath { get; } = contentPath;
    public string DeviceName => "test";
    public string DeviceModel => "test";
    public string DeviceType => "Handheld";
    public string DeviceUniqueId => "test-device";
    public string SystemLanguage { get; set; } = "en";
    public string OperatingSystemFamily { get; set; } = "Linux";
    public bool OpenUrl(string url) => false;
    public string Clipboard { get; set; } = "";
}

/// <summary>
/// A headless world at a fixed step with the StateManager on a node, reading the state files a test names
/// (by default the app's real ones beside the test binary); records the engine's log lines.
/// </summary>
internal sealed class BridgeFixture : IDisposable
{
    public readonly string DataPath = Directory.CreateTempSubdirectory("plx-bridge").FullName;
    public readonly List<string> Log = [];
    public readonly BridgeTestPlatform Platform;
    public World World = null!;
    public StateManager Manager = null!;

    public BridgeFixture(string? contentPath = null)
    {
        AppState.Reset();
        StateManager.ms_fnFatal = msg => throw new InvalidOperationException(msg);
        Platform = new BridgeTestPlatform(DataPath, contentPath ?? AppContext.BaseDirectory);
        EngineConsole.LineWritten += OnLine;
    }

    private void OnLine(string line) => Log.Add(line);

    public BridgeFixture Start(int width = 720, int height = 1280)
    {
        World = new World(new FixedClock(1 / 60f), new NullInputDevice(), Platform);
        World.Screen.Width = width;
        World.Screen.Height = height;
        Manager = World.CreateNode("StateManager").AddComponent<StateManager>();
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            World.Step();
    }

    /// <summary>The information lines the definitions logged, without the prefix.</summary>
    public List<string> Info(string prefix) =>
        [.. Log.Where(l => l.StartsWith("[info] " + prefix)).Select(l => l["[info] ".Length..])];

    /// <summary>The trace lines the app logged, without the prefix.</summary>
    public List<string> Trace(string prefix) =>
        [.. Log.Where(l => l.StartsWith("[trace] " + prefix)).Select(l => l["[trace] ".Length..])];

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        AppState.Reset();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

using System.Numerics;
using BaseLibrary;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>A platform whose device type and operating system a test chooses.</summary>
internal sealed class InputTestPlatform(string dataPath, string contentPath) : IPlatform
{
    public string DataPath { get; } = dataPath;
    public string ContentPath { get; } = contentPath;
    public string DeviceName => "test";
    public string DeviceModel => "test";
    public string DeviceType { get; set; } = "Desktop";
    public string DeviceUniqueId { get; set; } = "0123456789abcdef0123456789abcdef";
    public string SystemLanguage { get; set; } = "en";
    public string OperatingSystemFamily { get; set; } = "Linux";
    public bool OpenUrl(string url) => false;
    public string Clipboard { get; set; } = "";
}

/// <summary>The scripted device, plus keys a test holds down across frames.</summary>
internal sealed class InputRigDevice(ScriptedInputDevice script) : IInputDevice
{
    public readonly HashSet<Key> Held = [];
    private readonly HashSet<Key> _known = [];

    public void Poll(Input input, Screen screen, Time time)
    {
        script.Poll(input, screen, time);
        _known.UnionWith(Held);
        foreach (var k in _known)
            if (Held.Contains(k) || input.GetKey(k))
                input.SetKey(k, Held.Contains(k));
    }
}

/// <summary>One pointer event as the state engine received it.</summary>
internal sealed record PointerEvent(string Kind, int[] Pos);

/// <summary>A key, wheel or jog event as the state engine received it; the wheel's delta when it had one.</summary>
internal sealed record NamedEvent(string Name, int[] Pos, int? WheelDelta);

/// <summary>
/// The real app, headless at a fixed step, with its real state definitions and layouts, driven by the scripted
/// input device. Beside the app's machines a probe machine records every pointer event with its positions,
/// the Q and Back key events, and the keyboard table's, the wheel's and the jog wheel's events, as the engine
/// delivers them.
/// </summary>
internal sealed class InputRig : IDisposable
{
    private static readonly Lazy<string> s_content = new(ProbeContent);

    public readonly string DataPath;
    private readonly bool _bOwnData;
    public readonly InputTestPlatform Platform;
    public readonly ScriptedInputDevice Script = new([]);
    public readonly InputRigDevice Device;
    public readonly App App;
    public readonly List<PointerEvent> Events = [];
    public readonly List<NamedEvent> Named = [];
    public readonly List<string> Log = [];

    /// <param name="dataPath">A data folder to start on (kept at the end), as a restart would; else a new one.</param>
    public InputRig(int width = 1280, int height = 720, string deviceType = "Desktop", string os = "Linux", string language = "en",
        string? dataPath = null, Action<string>? seed = null)
    {
        _bOwnData = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("plx-input").FullName;
        seed?.Invoke(DataPath);
        Platform = new InputTestPlatform(DataPath, s_content.Value) { DeviceType = deviceType, OperatingSystemFamily = os, SystemLanguage = language };
        Device = new InputRigDevice(Script);
        EngineConsole.LineWritten += OnLine;
        StateManager.ProcessReg("InputProbe_nF", Probe);
        StateManager.ProcessReg("InputProbeNamed_strF", ProbeNamed);
        var options = CommandLine.Parse(["--headless", "--frames", "1000000", "--fixed-dt", "0.016", "--size", $"{width}x{height}"]);
        App = new App(options, Device, Script, Platform, null);
        // the engine's update starts on the 16th frame: posted events are answered from then on
        Frames(16);
        Events.Clear();
        Named.Clear();
    }

    public World World => App.World;

    public UxTouch Touch => World.FindComponent<UxTouch>()!;

    private void OnLine(string line) => Log.Add(line);

    /// <summary>Queues script lines (top-left window pixels) and runs frames until they have all run.</summary>
    public void Run(string lines)
    {
        foreach (var step in InputScript.Parse(lines))
            Script.Add(step);
        while (!Script.Finished)
            World.Step();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            World.Step();
    }

    /// <summary>Top-left script coordinates of a bottom-left screen point.</summary>
    public string At(Vector3 _v3Screen) =>
        FormattableString.Invariant($"{_v3Screen.X} {World.Screen.Height - _v3Screen.Y}");

    public List<string> Info(string prefix) =>
        [.. Log.Where(l => l.StartsWith("[info] " + prefix)).Select(l => l["[info] ".Length..])];

    /// <summary>The trace lines the app logged, without the prefix.</summary>
    public List<string> Trace(string prefix) =>
        [.. Log.Where(l => l.StartsWith("[trace] " + prefix)).Select(l => l["[trace] ".Length..])];

    private int Probe(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        new StateDStructureValue(_pBase).get_int("InputProbe_nF", out var kind);
        var pos = new StateDStructureValue(_pEvent).get_int_arry("BasePos_anV", out _) ?? [];
        Events.Add(new PointerEvent(kind switch
        {
            1 => "push",
            2 => "move",
            3 => "release",
            4 => "Q",
            5 => "back",
            6 => "slow move",
            8 => "secondary",
            _ => "cast",
        }, pos));
        return 1;
    }

    private int ProbeNamed(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        new StateDStructureValue(_pBase).get_string("InputProbeNamed_strF", out var name);
        var evt = new StateDStructureValue(_pEvent);
        var pos = evt.get_int_arry("BasePos_anV", out _) ?? [];
        Named.Add(new NamedEvent(name!, pos, evt.get_int(UxKeyboard.WheelDeltaName, out var wheel) ? wheel : null));
        return 1;
    }

    /// <summary>The probe's handlers for the named events: every event of the keyboard table, the wheel, the jog.</summary>
    private static string NamedHandlers() => string.Concat(UxKeyboard.ms_aChords.Select(c => c.Event)
        .Concat([UxKeyboard.WheelEvent, "UxJogLeft", "UxJogRight"]).Distinct()
        .Select(n => $"\n          - {{ event: {n}, do: [ {{ InputProbeNamed_strF: \"{n}\" }} ] }}"));

    /// <summary>The app's content with the probe machine added to the state definitions.</summary>
    private static string ProbeContent()
    {
        var dir = Directory.CreateTempSubdirectory("plx-input-content").FullName;
        TestContent.CopyShipped(dir);
        TestContent.MachinesAdd(dir, "InputProbe.data", $$"""
            machines:
              - name: InputProbe
                initial: On
                states:
                  On:
                    on:
                      - { event: UxPointPushMiddle, do: [ { InputProbe_nF: 1 } ] }
                      - { event: UxPointMoveMiddle, do: [ { InputProbe_nF: 2 } ] }
                      - { event: UxPointReleaseMiddle, do: [ { InputProbe_nF: 3 } ] }
                      - { event: UxKeyboardPushQ, do: [ { InputProbe_nF: 4 } ] }
                      - { event: KeyInputBack, do: [ { InputProbe_nF: 5 } ] }
                      - { event: ProbeCast, do: [ { InputProbe_nF: 7 } ] }
                      - { event: UxPointPushSecondary, do: [ { InputProbe_nF: 8 } ] }{{NamedHandlers()}}
              - name: InputProbeSlow
                initial: On
                states:
                  On:
                    on:
                      - event: UxPointMoveMiddle
                        if: [ { UxMouseMoveDistRateLE_fIf: 1 } ]
                        do: [ { InputProbe_nF: 6 } ]
            """, ["InputProbe", "InputProbeSlow"]);
        return dir;
    }


    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        App.Quit();
        AppState.Reset();
        if (_bOwnData)
            try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

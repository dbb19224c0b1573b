using BaseLibrary;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The real app, headless at a fixed step, with its real state definitions and layouts plus the test's own
/// machines, driven by the scripted input device. Links go to the real desktop opener, whose launcher only
/// records them.
/// </summary>
internal sealed class CosmosRig : IDisposable
{
    public readonly string DataPath = Directory.CreateTempSubdirectory("plx-cosmos").FullName;
    public readonly string ContentPath = Directory.CreateTempSubdirectory("plx-cosmos-content").FullName;
    public readonly DesktopPlatform Platform;
    public readonly ScriptedInputDevice Script = new([]);
    public readonly App App;
    public readonly List<string> Opened = [];
    public readonly List<string> Log = [];

    /// <param name="definitions">A definition file added to the app's (machines, enums, variables).</param>
    /// <param name="run">Machines of that file to run beside the app's.</param>
    /// <param name="variableDefine">Entries of the enumeration "EnumVariableDefine", as YAML.</param>
    /// <param name="renderer">The window's renderer (the screen then follows the window), or null for headless.</param>
    public CosmosRig(string definitions, string[] run, string variableDefine = "{}", IRenderer? renderer = null, string size = "1280x720")
    {
        Content(definitions, run, variableDefine);
        Platform = new DesktopPlatform(DataPath, ContentPath) { Launcher = (_, url) => { Opened.Add(url); return true; } };
        EngineConsole.LineWritten += Log.Add;
        string[] args = ["--frames", "1000000", "--fixed-dt", "0.016", "--size", size];
        var options = CommandLine.Parse(renderer is null ? ["--headless", .. args] : args);
        IInputDevice device = renderer is null ? Script : new Host.Raylib.WindowScreenDevice(Script);
        App = new App(options, device, Script, Platform, renderer);
        // the engine's update starts on the 16th frame
        Frames(16);
    }

    public World World => App.World;

    public StateDStructureValue Globals => StateManager.variable_global_get()!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            World.Step();
    }

    /// <summary>Queues script lines and runs frames until they have all run.</summary>
    public void Run(string lines)
    {
        foreach (var step in InputScript.Parse(lines))
            Script.Add(step);
        while (!Script.Finished)
            World.Step();
    }

    /// <summary>Handles the event at once.</summary>
    public void Process(string _strEvent) => StateManager.event_state_process(_strEvent);

    public string? GlobalText(string _strName) => Globals.get_string(_strName, out var text) ? text : null;

    public int? GlobalInt(string _strName) => Globals.get_int(_strName, out var v) ? v : null;

    public Node Node(string _strPath) => World.Find(_strPath) ?? throw new InvalidOperationException("no " + _strPath);

    /// <summary>The object at a path under "Canvas", shown or not.</summary>
    public Node Any(string _strPath) =>
        World.Find("Canvas")!.FindChild(_strPath["Canvas/".Length..]) ?? throw new InvalidOperationException("no " + _strPath);

    /// <summary>A machine "CosmosProbe" in which event NAME tests the calls of case NAME (YAML flow items) as conditions.</summary>
    public static string ProbeMachine(IReadOnlyDictionary<string, string[]> _cases)
    {
        var yaml = new System.Text.StringBuilder("machines:\n  - name: CosmosProbe\n    initial: On\n    states:\n      On:\n        on:\n");
        foreach (var (name, calls) in _cases)
        {
            yaml.Append($"          - event: {name}\n            if:\n");
            foreach (var call in calls)
                yaml.Append($"              - {call}\n");
            yaml.Append("            do: [ { BaseVariableSetInt: [CaseResult, 1] } ]\n");
        }
        return yaml.ToString();
    }

    /// <summary>Runs the probe case: 1 when all its calls gave non-zero, else 0.</summary>
    public int Call(string _strCase)
    {
        Globals.set_variable("CaseResult", 0);
        Process(_strCase);
        return GlobalInt("CaseResult") ?? -1;
    }

    private static readonly string[] s_astrPanelMachines = ["TextPanel", "ConfirmClear", "Notify", "JogStrip", "SettingPanel", "PicturePanel", "PublishPanel", "BoardFiles", "TacticsPanel", "Archive"];

    private void Content(string definitions, string[] run, string variableDefine)
    {
        TestContent.CopyShipped(ContentPath);
        var state = Path.Combine(ContentPath, "state");
        File.WriteAllText(Path.Combine(state, "EnumVariableDefine.data"), $"enums:\n  EnumVariableDefine: {variableDefine}\n");
        var list = Path.Combine(state, "StateList.data");
        var text = TestContent.MachinesAdd(ContentPath, "CosmosProbe.data", definitions, run);
        // the panels are the test's: the screen's own machines that hide, show and fill them do not run
        foreach (var machine in s_astrPanelMachines)
            text = text.Replace($"  - {machine}\n", "");
        File.WriteAllText(list, text);
    }


    public void Dispose()
    {
        EngineConsole.LineWritten -= Log.Add;
        App.Quit();
        AppState.Reset();
        foreach (var dir in new[] { DataPath, ContentPath })
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

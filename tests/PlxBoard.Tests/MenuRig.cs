using System.Numerics;
using BaseLibrary;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The real app, headless, with its layouts and state definitions plus a small menu machine: a pointer press
/// opens the flower menu with icons (Cancel, Home, Away, Ball, Line), the release asks which entry it is on and
/// closes the menu; "UxCosmosSelect" and the test's own events are recorded.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>Keys of the menu the machine opens, in entry order.</summary>
    public static readonly int[] Keys = [100, 101, 102, 103, 104];

    private static readonly Lazy<string> s_content = new(MenuContent);

    public readonly string DataPath = Directory.CreateTempSubdirectory("plx-menu").FullName;
    public readonly ScriptedInputDevice Script = new([]);
    public readonly App App;

    /// <summary>What the release picked (the key, 0 for none) and -1 for each "UxCosmosSelect".</summary>
    public readonly List<int> Picked = [];

    public readonly List<string> Log = [];

    public MenuRig(int width = 1280, int height = 720)
    {
        var platform = new InputTestPlatform(DataPath, s_content.Value);
        EngineConsole.LineWritten += Log.Add;
        StateManager.ProcessReg("MenuProbe_nF", Probe);
        var options = CommandLine.Parse(["--headless", "--frames", "1000000", "--fixed-dt", "0.016", "--size", $"{width}x{height}"]);
        App = new App(options, new InputRigDevice(Script), Script, platform, null);
        Frames(16); // the engine answers posted events from the 16th frame on
    }

    public World World => App.World;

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
    public string At(Vector2 _v2Screen) => FormattableString.Invariant($"{_v2Screen.X} {World.Screen.Height - _v2Screen.Y}");

    /// <summary>Opens the menu at a screen point without a pointer press (the machine's "ProbeMenuOpen").</summary>
    public void OpenAt(Vector2 _v2Screen)
    {
        UxTouch.m_v3Before = new Vector3(_v2Screen, 0);
        StateManager.event_state_process("ProbeMenuOpen");
        Frames(1);
    }

    public void Process(string _strEvent)
    {
        StateManager.event_state_process(_strEvent);
        Frames(1);
    }

    public CircleMenuController Ring => CircleMenuController.Find()!;

    public bool HintShown => UiManager.IsVisible(World, UiManager.MainCategory, NotifyTopCenter.ViewName);

    public string HintText => NotifyTopCenter.instance!.txContents!.Text;

    /// <summary>The "MenuCreate" lines of the petals touched, in order.</summary>
    public string[] MenuCreateLines() => [.. Log.Where(l => l.StartsWith("[trace] MenuCreate ", StringComparison.Ordinal))];

    /// <summary>Every node of the world.</summary>
    public int NodeCount()
    {
        var n = 0;
        foreach (var root in World.Roots)
            n += Count(root);
        return n;
    }

    private static int Count(Node _node)
    {
        var n = 1;
        foreach (var c in _node.Children)
            n += Count(c);
        return n;
    }

    private int Probe(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        new StateDStructureValue(_pBase).get_int("MenuProbe_nF", out var picked);
        Picked.Add(picked);
        return 1;
    }

    private static string MenuContent()
    {
        var dir = Directory.CreateTempSubdirectory("plx-menu-content").FullName;
        TestContent.CopyShipped(dir);
        var keys = string.Join(", ", Keys);
        var picks = string.Concat(Keys.Select(k => $$"""
                      - { event: UxPointReleaseMiddle, if: [ { UxCosmosCheckIn_nF: {{k}} } ], do: [ { MenuProbe_nF: {{k}} }, UxCosmosClose_nF ], goto: Closed }

            """));
        TestContent.MachinesAdd(dir, "MenuProbe.data", $$"""
            machines:
              - name: MenuProbe
                initial: Closed
                on:
                  - { event: UxCosmosSelect, do: [ { MenuProbe_nF: -1 } ] }
                  - { event: ProbeAdBound, do: [ { UxCosmosScreenAdBound_nF: 1 } ] }
                  - { event: ProbeClose, do: [ UxCosmosClose_nF ], goto: Closed }
                  - { event: ProbeAppend, do: [ { UxCosmosAppend_anF: [105] } ] }
                  - event: ProbeMissingIcons
                    do: [ { call: UxCosmosIconMake_anF, param: [100, 101], with: { UxCosmosMakeIconRoot_strV: "Canvas/Nowhere/" } } ]
                    goto: Tapped
                  - event: ProbeMenuOpen
                    do: [ { call: UxCosmosIconMake_anF, param: [{{keys}}], with: { UxCosmosMakeIconRoot_strV: "Canvas/Icons/" } } ]
                    goto: Tapped
                states:
                  Closed:
                    on:
                      - event: UxPointPushMiddle
                        do: [ { call: UxCosmosIconMake_anF, param: [{{keys}}], with: { UxCosmosMakeIconRoot_strV: "Canvas/Icons/" } } ]
                        goto: Held
                  Held:
                    on:
            {{picks}}
                      - { event: UxPointReleaseMiddle, do: [ { MenuProbe_nF: 0 }, UxCosmosClose_nF ], goto: Closed }
                  Tapped: {}
            """, ["MenuProbe"]);
        return dir;
    }


    public void Dispose()
    {
        EngineConsole.LineWritten -= Log.Add;
        App.Quit();
        AppState.Reset();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

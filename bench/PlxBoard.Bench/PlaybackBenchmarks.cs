using BenchmarkDotNet.Attributes;
using Host;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>
/// One frame of the headless app playing the reference board in 3D (the view switched on by its toggle, so the 3D
/// camera runs): 22 players running to a new spot in each of 8 steps, the ball passed on every step, and 10 drawn
/// primitives; against the same app with an empty board. The play
/// advances one frame per call and starts over at its end, so the arrows are redrawn at each step.
/// </summary>
[MemoryDiagnoser]
public class PlaybackBenchmarks
{
    private World _app = null!;

    [Params(false, true)]
    public bool Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "plxboard-bench");
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        _app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null).World;
        for (var i = 0; i < 20; i++)
            _app.Step();
        if (Board)
            BenchBoard.Build();
        // the view's own toggle, so the 3D camera comes on as it does for the user
        StateManager.event_state_post("UxKey3DToggle");
        for (var i = 0; i < 10; i++)
            _app.Step();
        if (!UxCamera.ms_b3DMode)
            throw new InvalidOperationException("the 3D view did not come on");
        // two plays through first (about 3300 frames each), so meshes and lists have grown to their sizes
        for (var i = 0; i < 8000; i++)
            PlayFrame();
    }

    [Benchmark]
    public void PlayFrame()
    {
        if (!Scene.PlayIsPlaying())
            PlayFromStart();
        _app.Step();
    }

    /// <summary>Starts the play through the board's play function, as the definitions do.</summary>
    private static void PlayFromStart()
    {
        Scene.TimeTableStepCurSet(0);
        Scene.ms_fTimeCurrent = 0;
        var args = StateManager.create_event("PlayEnableArgs")!;
        args.set_int(nameof(Scene.PlxBoardPlayEnable_nF), (int)Scene.PlayType.Play);
        Scene.PlxBoardPlayEnable_nF(args.m_pDStructureValue, 0, 0, 0);
    }
}

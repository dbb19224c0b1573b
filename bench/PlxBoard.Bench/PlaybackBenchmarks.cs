using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>
/// One frame of the headless app playing a tactic in 3D: 22 players running to a new spot in each of 8 steps,
/// the ball passed on every step, and 10 drawn primitives; against the same app with an empty board. The play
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
            BoardBuild();
        UxCamera.ms_b3DMode = true;
        Scene.scene_update();
        // two plays through first (about 3300 frames each), so meshes and lists have grown to their sizes
        for (var i = 0; i < 8000; i++)
            PlayFrame();
    }

    private static void BoardBuild()
    {
        var rng = new Random(11);
        var ids = new int[22];
        for (var p = 0; p < ids.Length; p++)
        {
            var type = p % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway;
            ids[p] = Scene.TimeTableCreate(Spot(rng), (int)type, 0, 0);
            Scene.TimeTableCtrInfoSetBacknumber(ids[p], Scene.BackNumCreate(p % 2));
            Scene.TimeTableCtrInfoSetName(ids[p], "Player " + p);
        }
        for (var s = 1; s < 8; s++)
        {
            Scene.TimeTableStepCurSet(s);
            foreach (var id in ids)
                Scene.TimeTableCtrAdd(id, Spot(rng), (int)Scene.TimeTableCtrInfoGet(id)!.nType);
        }
        for (var s = 0; s < 8; s++)
            Scene.TimeTablePlayerAttachBall(ids[s * 3 % ids.Length], s);
        Scene.TimeTableStepCurSet(0);
        for (var k = 0; k < 10; k++)
        {
            var type = (int)Scene.SceneType.Circle + k % 3;
            var id = Scene.TimeTableCreate(Spot(rng), type, 0, 0);
            var e = Scene.ms_stlVstlVtimeTable[0].Single(c => c.nID == id);
            e.av3PosEx = [e.v3Pos + new Vector3(6, 0, 2), e.v3Pos + new Vector3(3, 0, 5)];
            if (type == (int)Scene.SceneType.Text)
                e.strMsg = "Press!";
        }
    }

    private static Vector3 Spot(Random _rng) => new(_rng.NextSingle() * 100 - 50, 0, _rng.NextSingle() * 60 - 30);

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

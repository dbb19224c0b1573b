using System.Numerics;
using BenchmarkDotNet.Attributes;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>
/// The rebuild of a board of 22 players and a ball over 60 steps, every player placed in every step and the
/// ball passed on each step; then boards with twice and four times the steps or the players.
/// </summary>
[MemoryDiagnoser]
public class RebuildBenchmarks
{
    [Params(1, 2, 4)]
    public int StepScale { get; set; }

    [Params(1, 2, 4)]
    public int PlayerScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        AppState.Reset();
        Scene.btnHome = new Node("text 27").AddComponent<UiLabel>();
        Scene.btnAway = new Node("text 28").AddComponent<UiLabel>();
        var rng = new Random(7);
        var players = 22 * PlayerScale;
        var steps = 60 * StepScale;
        var ids = new int[players];
        for (var p = 0; p < players; p++)
            ids[p] = Scene.TimeTableCreate(Spot(rng), p % 2 == 0 ? 2 : 3, 0, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        for (var s = 1; s < steps; s++)
        {
            var step = new List<CtrPoint>();
            foreach (var id in ids)
                step.Add(new CtrPoint { nID = id, v3Pos = Spot(rng) });
            step[s % players].nBall = 1;
            Scene.ms_stlVstlVtimeTable.Add(step);
        }
        Rebuild();
    }

    private static Vector3 Spot(Random _rng) => new(_rng.NextSingle() * 100 - 50, 0, _rng.NextSingle() * 60 - 30);

    [Benchmark]
    public void Rebuild()
    {
        Scene.ms_bTimeTableUpdate = true;
        Scene.TimeTableUpdate();
    }
}

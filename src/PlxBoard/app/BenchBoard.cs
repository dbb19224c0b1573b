using System.Numerics;

namespace PlxBoard;

/// <summary>
/// The reference board for frame timing: 22 players running to a new spot in each of 8 steps, the ball passed on at
/// every step (lofted from the fifth), and 10 drawn circles, lines and texts.
/// </summary>
public static class BenchBoard
{
    public const int Players = 22;
    public const int Steps = 8;
    public const int Primitives = 10;

    /// <summary>The step the lofted pass starts from.</summary>
    public const int LoftedStep = 4;

    /// <summary>Builds the board on the current (empty) timetable and goes to its first step.</summary>
    public static void Build()
    {
        var rng = new Random(11);
        var ids = new int[Players];
        for (var p = 0; p < ids.Length; p++)
        {
            var type = p % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway;
            ids[p] = Scene.TimeTableCreate(Spot(rng), (int)type, 0, 0);
            Scene.TimeTableCtrInfoSetBacknumber(ids[p], Scene.BackNumCreate(p % 2));
            Scene.TimeTableCtrInfoSetName(ids[p], "Player " + p);
        }
        for (var s = 1; s < Steps; s++)
        {
            Scene.TimeTableStepCurSet(s);
            foreach (var id in ids)
                Scene.TimeTableCtrAdd(id, Spot(rng), (int)Scene.TimeTableCtrInfoGet(id)!.nType);
        }
        for (var s = 0; s < Steps; s++)
            Scene.TimeTablePlayerAttachBall(ids[s * 3 % ids.Length], s);
        // the pass from this step on goes through the air
        Scene.TimeTableStepCurSet(LoftedStep);
        Scene.TimeTableTypeSet(Scene.BallID, 2);
        Scene.TimeTableStepCurSet(0);
        for (var k = 0; k < Primitives; k++)
        {
            var type = (int)Scene.SceneType.Circle + k % 3;
            var id = Scene.TimeTableCreate(Spot(rng), type, 0, 0);
            var e = Scene.ms_stlVstlVtimeTable[0].Single(c => c.nID == id);
            e.av3PosEx = [e.v3Pos + new Vector3(6, 0, 2), e.v3Pos + new Vector3(3, 0, 5)];
            if (type == (int)Scene.SceneType.Text)
                e.strMsg = "Press!";
        }
        Scene.scene_update();
    }

    private static Vector3 Spot(Random _rng) => new(_rng.NextSingle() * 90 - 45, 0, _rng.NextSingle() * 56 - 28);
}

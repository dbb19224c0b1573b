using System.Numerics;
using PlxBoard;

namespace PlxBoard.Bench;

/// <summary>A board of players over frames, every player standing in every frame, the ball passed on.</summary>
public static class DragBoard
{
    /// <summary>Builds it and goes to frame <paramref name="_nCurrent"/>; returns where the first player stands there.</summary>
    public static Vector3 Build(int _nPlayers, int _nFrames, int _nCurrent)
    {
        var rng = new Random(11);
        var ids = new int[_nPlayers];
        for (var p = 0; p < _nPlayers; p++)
        {
            ids[p] = Scene.TimeTableCreate(Spot(rng), p % 2 == 0 ? 2 : 3, 0, 0);
            Scene.TimeTableCtrInfoSetBacknumber(ids[p], Scene.BackNumCreate(p % 2));
        }
        for (var s = 1; s < _nFrames; s++)
        {
            var step = new List<CtrPoint>();
            foreach (var id in ids)
                step.Add(new CtrPoint { nID = id, v3Pos = Spot(rng) });
            step[s % _nPlayers].nBall = 1;
            Scene.ms_stlVstlVtimeTable.Add(step);
        }
        Scene.TimeTableStepCurSet(_nCurrent);
        Scene.scene_update();
        return Scene.ms_stlVstlVtimeTable[_nCurrent][0].v3Pos;
    }

    private static Vector3 Spot(Random _rng) => new(_rng.NextSingle() * 90 - 45, 0, _rng.NextSingle() * 56 - 28);
}

/*
 * Builds a board of 22 players over 60 steps in the static Scene, rebuilds it three times and
 * measures the third. The board state is reset before and after, because it is shared by the whole
 * process.
 */
using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The rebuild refills the tracks of a full board from the timetable with the records it already has.</summary>
public sealed class RebuildAllocationTests : IDisposable
{
    public RebuildAllocationTests() => AppState.Reset();

    public void Dispose() => AppState.Reset();

    private static void Rebuild()
    {
        // Sets the update flag before each call, so that a repeated rebuild is requested although
        // the table has not changed.
        Scene.ms_bTimeTableUpdate = true;
        Scene.TimeTableUpdate();
    }

    [Fact]
    public void A_repeated_rebuild_of_22_players_over_60_steps_allocates_only_a_few_KB()
    {
        Scene.btnHome = new Node("text 27").AddComponent<UiLabel>();
        Scene.btnAway = new Node("text 28").AddComponent<UiLabel>();
        var rng = new Random(7);
        Vector3 Spot() => new(rng.NextSingle() * 100 - 50, 0, rng.NextSingle() * 60 - 30);
        var ids = new int[22];
        for (var p = 0; p < ids.Length; p++)
            ids[p] = Scene.TimeTableCreate(Spot(), p % 2 == 0 ? 2 : 3, 0, 0);
        // Starts at 1 because creating the players already filled step 0; 59 added steps make 60.
        for (var s = 1; s < 60; s++)
        {
            var step = new List<CtrPoint>();
            foreach (var id in ids)
                step.Add(new CtrPoint { nID = id, v3Pos = Spot() });
            step[s % ids.Length].nBall = 1;
            Scene.ms_stlVstlVtimeTable.Add(step);
        }
        Rebuild();
        var track = (ScenePlayer)Scene.trajectory_scene_get_id(2, ids[0])!;
        var first = track.CtrGet(7);
        var link = track.m_stlVCtrPlayer[7];
        // Copied into an array, since a lazy query would read the reused records later and compare
        // them with themselves.
        var times = track.m_stlVCtrPoints.Select(k => k.fTime).ToArray();
        Rebuild();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Rebuild();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The table has 22 × 60 = 1320 points. Even one 24-byte object for each would come to
        // 31,680 bytes, far over this limit of 8192.
        Assert.True(bytes < 8 * 1024, $"{bytes} bytes allocated by one rebuild");
        Assert.Same(first, track.CtrGet(7));
        Assert.Same(link, track.m_stlVCtrPlayer[7]);
        Assert.Equal(times, track.m_stlVCtrPoints.Select(k => k.fTime));
        Assert.Equal(60, (Scene.trajectory_scene_get(1, 0) as SceneTrajectory)!.CtrPosCount());
    }
}

/*
 * Adds a component whose Update throws to the app's world, steps frames through InputRig and
 * checks the log, the frame counter and the board. FaultLog is static and so shared with other
 * tests: the constructor clears it and turns Rethrow off, and Dispose turns it on again and clears
 * what was counted.
 */
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The shipped app survives a component that throws every frame and logs it once through the engine's log.</summary>
public sealed class AppFaultTests : IDisposable
{
    private readonly InputRig _rig = new();

    public AppFaultTests()
    {
        FaultLog.Clear();
        FaultLog.Rethrow = false;
    }

    public void Dispose()
    {
        FaultLog.Rethrow = true;
        FaultLog.Clear();
        _rig.Dispose();
    }

    private sealed class Broken : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void A_component_throwing_every_frame_is_one_engine_error_and_the_app_runs_on()
    {
        _rig.World.CreateNode("Broken").AddComponent<Broken>();
        // Taken as a baseline, so frames the rig has already run do not matter.
        var frames = _rig.World.Time.FrameCount;
        _rig.Log.Clear();
        _rig.Frames(60);
        Assert.Equal(frames + 60, _rig.World.Time.FrameCount);
        var error = Assert.Single(_rig.Log, static l => l.StartsWith("[error] ", StringComparison.Ordinal));
        Assert.Contains("Broken on 'Broken': Update threw", error);
        Assert.Contains("broken every frame", error);
        Assert.Contains("AppFaultTests.Broken.Update()", error);
        // All 60 throws are counted although just one was logged, so repeats are held back from
        // the log and not lost.
        Assert.Equal(60, FaultLog.Count(typeof(Broken), "Update", typeof(InvalidOperationException)));

        // the board still runs: an edit is rebuilt in the next frame
        Scene.TimeTableCreate(new System.Numerics.Vector3(1, 0, 1), (int)Scene.SceneType.PlayerHome, 0, -1);
        _rig.Frames(2);
        Assert.False(Scene.ms_bTimeTableUpdate);
        Assert.Equal(1, Scene.trajectory_count((int)Scene.SceneType.PlayerHome));
    }
}

using System.Runtime;
using Host;

namespace PlxBoard.Tests;

/// <summary>Once a full play has run, playing it again compiles nothing on the frame thread: no frame waits for the JIT.</summary>
public class PlayJitTests
{
    [Fact]
    public void A_second_3D_play_through_compiles_no_method_on_the_frame_thread()
    {
        var dir = Directory.CreateTempSubdirectory("plx-jit").FullName;
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", dir]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(dir), null);
        for (var i = 0; i < FrameBench.SettleFrames; i++)
            app.World.Step();
        BenchBoard.Build();
        StateManager.event_state_post("UxKey3DToggle");
        for (var i = 0; i < FrameBench.SettleFrames; i++)
            app.World.Step();
        Assert.True(UxCamera.ms_b3DMode);

        var first = PlayThrough(app.World);
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var second = PlayThrough(app.World);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // the play's own clock rounds differently from the start, so the two may differ by a few frames
        Assert.True(first > 60 && Math.Abs(second - first) < first / 20, $"plays of {first} and {second} frames");
        Assert.Equal(0, compiled);
        app.Quit();
    }

    /// <summary>Plays the board from its first step to its end; returns the frames it took.</summary>
    private static int PlayThrough(World _world)
    {
        Scene.TimeTableStepCurSet(0);
        Scene.ms_fTimeCurrent = 0;
        Scene.PlayStart((int)Scene.PlayType.Play);
        var frames = 0;
        while (Scene.PlayIsPlaying() && frames < 100_000)
        {
            _world.Step();
            frames++;
        }
        return frames;
    }
}

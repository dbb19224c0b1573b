using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real first screen, headless: frames in which nothing changes allocate nothing.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_first_screen_allocate_nothing()
    {
        var app = Start();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            app.World.Step();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
        Assert.True(perFrame == 0, $"{perFrame:0.#} bytes allocated per steady frame");
    }

    /// <summary>The state engine runs too: the 3D view's follow camera is damped by a function called every frame.</summary>
    [Fact]
    public void Steady_frames_of_a_play_in_the_3D_view_allocate_nothing()
    {
        AppState.Reset();
        var app = Start();
        BenchBoard.Build();
        app.World.Step();
        // the second rebuild finds the ball's node, which the 3D view then follows
        Scene.scene_update();
        StateManager.event_state_post("UxKey3DToggle");
        Scene.PlayStart((int)Scene.PlayType.Play);
        for (var i = 0; i < 30; i++)
            app.World.Step();
        Assert.True(UxCamera.ms_b3DMode);
        Assert.True(Scene.PlayIsPlaying());
        Assert.NotNull(Scene.m_FocusMain);
        var step = Scene.ms_nCurTimeStep;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            app.World.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(step, Scene.ms_nCurTimeStep);
        Assert.True(bytes == 0, $"{bytes / 60.0:0.#} bytes allocated per frame of the play");
    }

    private static App Start()
    {
        var data = Directory.CreateTempSubdirectory("plx-alloc").FullName;
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null);
        for (var i = 0; i < 60; i++)
            app.World.Step(); // the engine starts in the 16th frame; the pitch is drawn once
        return app;
    }
}

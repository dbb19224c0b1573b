using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real first screen, headless: frames in which nothing changes allocate nothing.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_first_screen_allocate_nothing()
    {
        var data = Directory.CreateTempSubdirectory("plx-alloc").FullName;
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null);
        for (var i = 0; i < 60; i++)
            app.World.Step(); // the engine starts in the 16th frame; the pitch is drawn once

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            app.World.Step();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;
        Assert.True(perFrame == 0, $"{perFrame:0.#} bytes allocated per steady frame");
    }
}

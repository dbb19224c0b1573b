using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real app, headless, playing the reference board at every speed with the loop on: the frames allocate nothing.</summary>
public sealed class PlaybackAllocationTests
{
    [Fact]
    public void Frames_of_a_looping_play_allocate_nothing_at_any_speed()
    {
        AppState.Reset();
        var data = Directory.CreateTempSubdirectory("plx-alloc").FullName;
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null);
        for (var i = 0; i < 60; i++)
            app.World.Step();
        BenchBoard.Build();
        // the first steps, so that every speed runs through its end and back
        Scene.PlayLoopSet(true, 0, 1);
        Scene.scene_update();
        app.World.Step();
        Scene.TimeTableStepCurSet(0);
        Scene.PlayStart((int)Scene.PlayType.Play);
        // once through the range at the slowest speed first: what grows on first use has grown then
        Scene.PlaySpeedSet(0);
        for (var i = 0; i < 2300; i++)
            app.World.Step();

        for (var speed = 0; speed < Scene.ms_afPlaySpeeds.Length; speed++)
        {
            Scene.PlaySpeedSet(speed);
            // the first frames at a speed draw its label
            for (var i = 0; i < 3; i++)
                app.World.Step();
            var log = new List<string>();
            var (bytes, frames, jumps, last) = (0L, 0, 0, Scene.ms_fTimeCurrent);
            // long enough to run through the range's 7 s of play at least once
            var count = (int)(9 / (0.016f * Scene.PlaySpeedGet()));
            for (var i = 0; i < count; i++)
            {
                var step = Scene.ms_nCurTimeStep;
                var before = GC.GetAllocatedBytesForCurrentThread();
                app.World.Step();
                var after = GC.GetAllocatedBytesForCurrentThread();
                jumps += Scene.ms_fTimeCurrent < last ? 1 : 0;
                last = Scene.ms_fTimeCurrent;
                // the frame strip follows a step change: those frames are not the play's own
                if (Scene.ms_nCurTimeStep != step)
                    continue;
                if (after != before && log.Count < 5)
                    log.Add($"frame {i}: {after - before} bytes at {Scene.ms_fTimeCurrent:0.###} s");
                bytes += after - before;
                frames++;
            }
            Assert.True(Scene.PlayIsPlaying());
            Assert.True(jumps > 0, $"the loop never went back at {Scene.PlaySpeedGet()}×");
            Assert.True(bytes == 0, $"{bytes / (double)frames:0.#} bytes allocated per frame at {Scene.PlaySpeedGet()}× " + string.Join("; ", log));
        }
    }
}

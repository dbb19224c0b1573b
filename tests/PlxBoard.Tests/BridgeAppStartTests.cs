/*
 * Runs the StateManager frame by frame with BridgeFixture and reads the log lines that the state
 * definitions write. The tests cover start-up, the mobile event, pause, resume and quit, log
 * filtering, and a definition that cannot be loaded. Frame counts matter: start-up events are held
 * back until frame 16, so a test has to step that far before it looks for them.
 */
using Host;

namespace PlxBoard.Tests;

/// <summary>The StateManager started in a headless world with the app's real state files.</summary>
public class BridgeAppStartTests
{
    [Fact]
    public void StartupEventsWaitForTheSixteenthFrameAndReachTheDefinitions()
    {
        using var f = new BridgeFixture().Start(width: 1280, height: 720);
        Assert.NotEqual(0, StateManager.m_pStateManager);
        // One frame short of the delay, so no definition may have logged yet.
        f.Frames(15);
        Assert.Empty(f.Info("Pellix:"));
        Assert.Equal(0, f.Manager.__delay_state_machine);

        f.Frames(1);
        Assert.Equal(["Pellix: client start, data folder " + f.DataPath], f.Info("Pellix:"));
        Assert.Equal(["Pellix: orientation portrait", "Pellix: orientation landscape"], f.Trace("Pellix:"));

        // Brings the total to 120 frames to show that the start-up events are not sent again.
        f.Frames(120 - 16);
        Assert.Single(f.Info("Pellix:"));
        Assert.Equal(2, f.Trace("Pellix:").Count);
        var globals = StateManager.variable_global_get()!;
        Assert.True(globals.get_string("FileWritablePath", out var path));
        Assert.Equal(f.DataPath, path);
        Assert.True(globals.get_int("ScreenPortrait", out var portrait));
        // The world is 1280 by 720, wider than high, so the portrait flag is 0.
        Assert.Equal(0, portrait);
        Assert.False(f.World.Screen.FullScreen);
        f.World.NotifyQuit(); // the log file is buffered; quitting writes it out
        Assert.Contains(File.ReadAllLines(Path.Combine(f.DataPath, "PlxBoard.log")), l => l.Contains("Pellix: client start"));
    }

    [Fact]
    public void AMobilePlatformAddsItsEventAndPauseResumeQuitReachTheDefinitions()
    {
        using var f = new BridgeFixture();
        // Set before Start, so that it is in place when the StateManager looks at the platform.
        f.Platform.OperatingSystemFamily = "IPhonePlayer";
        f.Start();
        f.Frames(16);
        Assert.Contains("Pellix: mobile platform", f.Info("Pellix:"));

        f.World.NotifyPause(true);
        f.World.NotifyPause(false);
        // Pause and resume get a frame to reach the definitions; the quit event is expected in the
        // log without another one.
        f.Frames(1);
        f.World.NotifyQuit();
        Assert.Equal(["Pellix: application pause", "Pellix: application resume", "Pellix: application terminate"],
            f.Info("Pellix: application"));
        // Quitting also resets the static handle that start-up had set to a non-zero value.
        Assert.Equal(0, StateManager.m_pStateManager);
    }

    [Fact]
    public void ReleaseBuildsHideEngineTracesButKeepDefinitionLogs()
    {
        using var f = new BridgeFixture().Start();
        f.Frames(1);
        // Drops the lines of the first frame, so the check covers frames 2 to 16, including the
        // one that sends the start-up events.
        f.Log.Clear();
        f.Frames(15);
        Assert.False(StateManager.ms_bDebugMode);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("[SEvent]") || l.StartsWith("[SMain]"));
        Assert.NotEmpty(f.Info("Pellix:"));
    }

    [Fact]
    public void ADefinitionErrorStopsStartUpWithItsPosition()
    {
        // Builds a minimal content folder: a list naming one file and one machine, and a machine
        // whose state A calls an unregistered function.
        var content = Directory.CreateTempSubdirectory("plx-content").FullName;
        Directory.CreateDirectory(Path.Combine(content, "state"));
        File.WriteAllText(Path.Combine(content, "state", "StateList.data"), "files: [Pellix.data]\nrun: [Pellix]\n");
        File.WriteAllText(Path.Combine(content, "state", "Pellix.data"),
            "machines:\n  - name: Pellix\n    initial: A\n    states:\n      A: { enter: [ NotRegistered_nF ] }\n");
        using var f = new BridgeFixture(content);
        // The fixture makes the fatal handler throw, which is why the error surfaces here as an
        // exception.
        var e = Assert.Throws<InvalidOperationException>(() => f.Start());
        // 5:21 is line and column: the function name starts at the 21st character of the fifth
        // line written above.
        Assert.Equal("Pellix.data:5:21: unknown function 'NotRegistered_nF': expected a registered or built-in function", e.Message);
        Assert.Equal(e.Message, StateManager.ms_strLoadError);
        Assert.Equal(0, StateManager.m_pStateManager);
        Assert.Contains(f.Log, l => l == "[error] " + e.Message);
    }
}

/*
 * Checks how StateManager connects the host to the engine: screen rotation, resume, language and
 * console choice, deployment of the state files, and the functions called with record handles.
 * Most tests start a fixture, step frames and then compare the engine's log or trace, since events
 * show up there only once frames have run. Hooks and flags on StateManager are static, so they are
 * set around a fixture's life or undone with Reset.
 */
using Host;

namespace PlxBoard.Tests;

public class BridgeStateManagerTests
{
    /// <summary>
    /// The event follows a change of the device orientation, not of the camera's.
    /// PortraitUpsideDown therefore posts "portrait" although the camera stays Portrait, while an
    /// unchanged Portrait posts nothing. LandscapeRight and Unknown both end up as LandscapeLeft
    /// for the camera.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, null, ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, "portrait", ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.LandscapeLeft, "landscape", ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight, "landscape", ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.Unknown, "landscape", ScreenOrientation.LandscapeLeft)]
    public void ARotationBecomesAnEventAndTheCameraOrientation(ScreenOrientation device, string? expected, ScreenOrientation camera)
    {
        using var f = new BridgeFixture().Start(width: 720, height: 1280);
        var told = new List<ScreenOrientation>();
        // This list is not cleared after the first 16 frames, so the last assertion also proves
        // that the callback stays silent during start-up.
        StateManager.ms_fnCameraOrientationSet = told.Add;
        f.Frames(16);
        // Start-up may already have traced an orientation, so earlier entries are counted here and
        // skipped below.
        var before = f.Trace("Pellix: orientation").Count;

        f.World.Screen.OrientationOverride = device;
        f.Frames(2);
        var after = f.Trace("Pellix: orientation").Skip(before).ToList();
        Assert.Equal(expected is null ? [] : ["Pellix: orientation " + expected], after);
        Assert.Equal(device, StateManager.ms_screenOrt);
        Assert.Equal(camera, StateManager.ms_cameraOrt);
        Assert.Equal(expected is null ? [] : [camera], told);
    }

    [Fact]
    public void RotationsDuringTheDelayFramesAreSeenToo()
    {
        using var f = new BridgeFixture().Start(width: 720, height: 1280);
        f.Frames(3);
        f.World.Screen.OrientationOverride = ScreenOrientation.LandscapeRight;
        f.Frames(1);
        // The camera orientation is updated one frame after the rotation, while the delay is still
        // running. The events are compared at frame 16, when both have arrived in order.
        Assert.Equal(ScreenOrientation.LandscapeLeft, StateManager.ms_cameraOrt);
        f.Frames(12);
        Assert.Equal(["Pellix: orientation portrait", "Pellix: orientation landscape"], f.Trace("Pellix: orientation"));
    }

    [Fact]
    public void ResumeWakesTheEngineBeforeItsEventIsPosted()
    {
        using var f = new BridgeFixture().Start();
        f.Frames(16);
        f.Log.Clear();
        f.World.NotifyPause(false);
        // Waking happens inside the notification itself, whereas the event needs the next frame;
        // posted first, it would reach a sleeping engine.
        Assert.Equal(["[info] engine awake"], f.Log);
        f.Frames(1);
        Assert.Equal(["[info] engine awake", "[info] Pellix: application resume"], f.Log);
    }

    /// <summary>
    /// Chinese is told apart by script or region: TW, HK, MO and Hant give 886, a bare "zh" gives
    /// 86. For the other languages listed, the region is ignored, so "de-AT" gives 49 like "de". An
    /// underscore works as separator, and unlisted or empty languages fall back to 1.
    /// </summary>
    [Theory]
    [InlineData("ar", 20)]
    [InlineData("zh", 86)]
    [InlineData("zh-Hant", 886)]
    [InlineData("zh-Hant-TW", 886)]
    [InlineData("zh-TW", 886)]
    [InlineData("zh-HK", 886)]
    [InlineData("zh_MO", 886)]
    [InlineData("zh-Hans", 1)]
    [InlineData("zh-Hans-CN", 1)]
    [InlineData("zh-CN", 1)]
    [InlineData("zh-SG", 1)]
    [InlineData("de-AT", 49)]
    [InlineData("pt-BR", 351)]
    [InlineData("es-419", 34)]
    [InlineData("en-US", 1)]
    [InlineData("de", 49)]
    [InlineData("ja", 81)]
    [InlineData("ko", 82)]
    [InlineData("pt", 351)]
    [InlineData("es", 34)]
    [InlineData("en", 1)]
    [InlineData("fr", 1)]
    [InlineData("", 1)]
    public void SystemLanguagesMapToCountryCodes(string language, int code) =>
        Assert.Equal(code, StateManager.LanguageCode(language));

    [Fact]
    public void ReleaseAndDebugBuildsGiveTheEngineTheirConsoleAndLanguage()
    {
        var root = AppContext.BaseDirectory;
        var platform = new BridgeTestPlatform("/tmp", root) { SystemLanguage = "de" };
        try
        {
            StateManager.ms_bDebugMode = false;
            Assert.Equal("forrelease", StateManager.ConsoleAddress(root));
            Assert.Equal(49, StateManager.Language(platform));
            // In debug mode the platform's "de" no longer counts: the language is 82, the code for
            // "ko", and the console is the loopback address.
            StateManager.ms_bDebugMode = true;
            Assert.Equal("127.0.0.1", StateManager.ConsoleAddress(root));
            Assert.Equal(82, StateManager.Language(platform));
        }
        finally
        {
            // The debug flag is static and would leak into later tests if an assertion above
            // threw.
            StateManager.Reset();
        }
    }

    [Fact]
    public void DeployingOverALongerCopyLeavesExactlyTheNewBytesAndAMissingFileIsLogged()
    {
        var data = Directory.CreateTempSubdirectory("plx-deploy").FullName;
        var log = new List<(int, string)>();
        // A null from the reader means the file is not packaged: it is logged at level 0 and the
        // remaining files are still written.
        var written = StateDeploy.Deploy(data, n => n == "encoder.cod" ? null : [1, 2, 3], (lvl, text) => log.Add((lvl, text)));
        Assert.Equal(38, written);
        Assert.Contains((1, "Creating subdirectory " + Path.Combine(data, "state")), log);
        Assert.Contains((0, "Packaged state file missing: encoder.cod"), log);

        var pellix = Path.Combine(data, "state", "Pellix.data");
        // The old copy is 1000 bytes and the new one 2, so overwriting without truncating would
        // leave 998 stale bytes behind.
        File.WriteAllBytes(pellix, new byte[1000]);
        log.Clear();
        StateDeploy.Deploy(data, _ => [9, 8], (lvl, text) => log.Add((lvl, text)));
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(pellix));
        Assert.DoesNotContain(log, l => l.Item2.StartsWith("Creating"));
        Directory.Delete(data, true);
    }

    [Fact]
    public void OnAndroidTheEngineReadsTheDeployedCopyInTheDataFolder()
    {
        // The content path doesn't exist, so the engine can only start from the deployed copy. The
        // hooks must be in place before Start, which triggers the deployment.
        using var f = new BridgeFixture(contentPath: "/nonexistent");
        var shipped = Path.Combine(AppContext.BaseDirectory, "state");
        var asked = new List<string>();
        StateManager.ms_fnDeployPlatform = _ => true;
        StateManager.ms_fnPackagedFile = name =>
        {
            asked.Add(name);
            return File.ReadAllBytes(Path.Combine(shipped, name));
        };
        f.Start();
        f.Frames(16);
        // Equality with the name list shows that each file is requested once and in that order.
        Assert.Equal(StateFiles.Names, asked);
        Assert.True(File.Exists(Path.Combine(f.DataPath, "state", "languagepack.bin")));
        Assert.Contains("Pellix: client start, data folder " + f.DataPath, f.Info("Pellix:"));
    }

    [Fact]
    public void StateManagersOwnFunctionsReadTheirParameters()
    {
        using var f = new BridgeFixture().Start();
        var rec = StateManager.create_event("Probe")!;
        // The function looks for a parameter under its own name: 0 without it, 1 once it is set.
        // BaseBreakAppend_strF still returns 0 because that record has no entry with its name.
        Assert.Equal(0, StateManager.BaseBreakStart_strF(rec.m_pDStructureValue, 0, 0, 0));
        rec.set_string("BaseBreakStart_strF", "step");
        Assert.Equal(1, StateManager.BaseBreakStart_strF(rec.m_pDStructureValue, 0, 0, 0));
        Assert.Equal(0, StateManager.BaseBreakAppend_strF(rec.m_pDStructureValue, 0, 0, 0));
        Assert.Equal(1, StateManager.UxSystemGarbageCollection_nF(0, 0, 0, 0));
    }
}

/*
 * Plays a small tactic in a real window and looks for the expected colours in its screenshots,
 * then checks that garbage collection releases GPU resources. Both tests open a display, window,
 * renderer and app in that order and step the app by hand, since nothing moves or is drawn between
 * calls to Frames. BuildTactic fills the static Scene, which the app then shows, so it has to run
 * after the app's first 20 frames. Capture turns the next frame into a PNG whose pixels Count
 * samples.
 */
using System.Numerics;
using Host;
using Host.Raylib;
using Host.UI;
using PlxBoard;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>
/// The real first screen in a real window (on the display, or on a private Xvfb server without one; skipped
/// without either): a small tactic of three players with a dribble, a ground pass and a lofted pass, a highlight
/// and an information ring, a line, an ellipse and a text, captured in 2D and in 3D in the middle of the lofted
/// pass.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedPlayTests(ITestOutputHelper output)
{
    private static readonly string s_shots = Path.Combine(Path.GetTempPath(), "plxboard-shots");

    [WindowedFact(inProcess: true)]
    public void A_play_in_2D_and_3D_shows_the_kits_on_the_pitch()
    {
        // Comes before the window because it may set DISPLAY, which the window needs to open.
        // Using declarations are disposed in reverse order, so the window closes before its server
        // stops.
        using var display = VirtualDisplay.Start();
        Directory.CreateDirectory(s_shots);
        var data = Directory.CreateTempSubdirectory("plx-play").FullName;
        var options = CommandLine.Parse(["--size", "1280x720", "--fixed-dt", "0.016", "--data", data]);
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard play test");
        using var renderer = new RaylibRenderer();
        var app = new App(options, new WindowScreenDevice(new NullInputDevice()), null, new DesktopPlatform(data), renderer);
        Frames(app, 20); // the engine answers from the 16th frame on

        BuildTactic();
        Frames(app, 3);
        // The lofted pass leaves at step 2 and lands at step 3, so these two times bracket the
        // ball's flight.
        var loft = StepTime(2);
        var landing = StepTime(3);
        PlayEnable(1);
        // Runs to the middle of the flight: with times of 4 and 6 it would stop at the first frame
        // at or past 5. The frame limit, which includes the frames stepped before, ends the loop
        // if the play does not advance.
        while (Scene.ms_fTimeCurrent < (loft + landing) / 2 && app.World.Time.FrameCount < 5000)
            Frames(app, 1);
        // Stops the play before the first capture, so that the 2D and 3D pictures show the same
        // moment although 30 more frames run between them.
        PlayEnable(0);
        Frames(app, 5);

        var shot2D = Capture(app, renderer, "play-2d.png");
        UxCamera.Camera3DOn(1);
        // At the fixed 0.016 s a frame this gives the 3D view 0.48 s before it is captured.
        Frames(app, 30);
        var shot3D = Capture(app, renderer, "play-3d.png");

        foreach (var (shot, name) in new[] { (shot2D, "2D"), (shot3D, "3D") })
        {
            var image = Imaging.Load(shot) ?? throw new InvalidOperationException($"no readable PNG at {shot}");
            Assert.True(Count(image, IsHomeRed) > 20, $"no home red in the {name} shot {shot}");
            Assert.True(Count(image, IsAwayBlue) > 20, $"no away blue in the {name} shot {shot}");
            Assert.True(Count(image, IsWhite) > 500, $"no white pitch lines in the {name} shot {shot}");
        }
    }

    [WindowedFact(inProcess: true)]
    public void Collecting_garbage_frees_the_GPU_meshes_and_image_textures_of_destroyed_nodes()
    {
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("plx-gc").FullName;
        var options = CommandLine.Parse(["--size", "640x360", "--fixed-dt", "0.016", "--data", data]);
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard garbage test");
        using var renderer = new RaylibRenderer();
        var app = new App(options, new WindowScreenDevice(new NullInputDevice()), null, new DesktopPlatform(data), renderer);
        Frames(app, 20);
        UxCamera.Camera3DOn(1);
        BuildTactic();
        var picture = Path.Combine(data, "badge.png");
        // A real file is needed because the image component loads its texture from a path. It is
        // the one texture the renderer is expected to hold below.
        Assert.True(Imaging.SavePng(new Image(4, 4), picture));
        var badge = new Node("Badge");
        badge.SetParent(app.World.Find("Canvas")!, false);
        badge.AddComponent<RectTransform>().SizeDelta = new Vector2(32, 32);
        badge.AddComponent<UiImage>().TexturePath = picture;
        Frames(app, 5);
        // Taken after frames that drew the tactic and the badge, as the baseline that the counts
        // after the collection are compared with.
        var (meshes, textures) = renderer.Held;
        Assert.Equal(1, textures);

        Scene.PlxBoardSceneClear_nF(0, 0, 0, 0);
        app.World.Destroy(badge);
        // Steps frames without the removed nodes before collecting, so that the last frame drawn
        // no longer uses their meshes or texture.
        Frames(app, 5);
        StateManager.UxSystemGarbageCollection_nF(0, 0, 0, 0);

        // what is left is what the empty board's last frame drew: the pitch and the ball
        var held = renderer.Held;
        Assert.Equal(0, held.Textures);
        Assert.True(held.Meshes < meshes / 2, $"{held.Meshes} of {meshes} meshes still held");
        // Batched meshes are not held one by one, so the expected count is the last frame's meshes
        // less the batched ones: 5 meshes with 4 batched would leave 1.
        Assert.Equal(renderer.LastFrame.Meshes - renderer.LastFrame.Batched, held.Meshes);
        // Two more frames draw the same board, and an unchanged count shows that the collection
        // kept what is still in use.
        Frames(app, 2);
        Assert.Equal(held.Meshes, renderer.Held.Meshes);
    }

    /// <summary>
    /// CaptureNextFrame just places the request; the single step after it draws and writes the
    /// picture, so the file exists when the path is returned. A failed write stops the test here,
    /// before anything tries to load the file.
    /// </summary>
    private string Capture(App app, RaylibRenderer renderer, string name)
    {
        var path = Path.Combine(s_shots, name);
        renderer.CaptureNextFrame(path);
        Frames(app, 1);
        Assert.Null(renderer.ScreenshotError);
        output.WriteLine($"screenshot: {path}");
        return path;
    }

    private static void Frames(App app, int n)
    {
        for (var i = 0; i < n; i++)
            app.World.Step();
    }

    private static float StepTime(int _nStep) => PassingTactic.StepTime(_nStep);

    private static void PlayEnable(int _nMode) => PassingTactic.PlayEnable(_nMode);

    private static void BuildTactic()
    {
        // Each array holds one player's places for steps 0 to 3. Index 0 is used when the player
        // is created, the others are added step by step in the loop below.
        Vector3[] a = [new(-30, 0, 0), new(-15, 0, 0), new(-12, 0, -8), new(6, 0, -4)];
        Vector3[] b = [new(-25, 0, 15), new(-18, 0, 16), new(-4, 0, 14), new(8, 0, 20)];
        Vector3[] c = [new(0, 0, 5), new(-5, 0, 4), new(-8, 0, 2), new(0, 0, 6)];
        var home1 = Player(a[0], Scene.SceneType.PlayerHome, "Silva");
        var home2 = Player(b[0], Scene.SceneType.PlayerHome, "Costa");
        var away = Player(c[0], Scene.SceneType.PlayerAway, "Keller");
        for (var s = 1; s < 4; s++)
        {
            // Selects the step that the following additions belong to, so it has to come before
            // them.
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(home1, a[s], (int)Scene.SceneType.PlayerHome);
            Scene.TimeTableCtrAdd(home2, b[s], (int)Scene.SceneType.PlayerHome);
            Scene.TimeTableCtrAdd(away, c[s], (int)Scene.SceneType.PlayerAway);
        }
        // home1 dribbles, passes along the ground to home2, who lofts it back
        foreach (var (id, step) in new[] { (home1, 0), (home1, 1), (home2, 2), (home1, 3) })
            Scene.TimeTablePlayerAttachBall(id, step);
        // Step 2 is where home2 has the ball, so the type set here applies to the pass that leaves
        // him, which the play test captures in flight.
        Scene.TimeTableStepCurSet(2);
        Scene.TimeTableTypeSet(Scene.BallID, 2);

        for (var s = 0; s < 4; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableHighlightToggle(home1);
            Scene.TimeTableShowInfoToggle(home2);
            // The line, ellipse and text are created anew for each step, with the step as last
            // argument, so they are present wherever the play is stopped. Players are created
            // once, with -1 there.
            Scene.TimeTableCreate(new Vector3(20, 0, -20), (int)Scene.SceneType.Line, 0, s);
            Scene.TimeTableCreate(new Vector3(30, 0, 15), (int)Scene.SceneType.Circle, 0, s);
            var text = Scene.TimeTableCreate(new Vector3(-35, 0, -25), (int)Scene.SceneType.Text, 0, s);
            Scene.TimeTableTextSet(text, "Press high");
        }
        // The loop leaves step 3 selected; this goes back to the start of the tactic before the
        // caller plays it.
        Scene.TimeTableStepCurSet(0);
    }

    /// <summary>
    /// Creates a player at his first place and returns the id that all later calls for him need.
    /// The shirt number comes from BackNumCreate, asked with 0 for the home team and 1 for the away
    /// team.
    /// </summary>
    private static int Player(Vector3 _v3Pos, Scene.SceneType _type, string _strName)
    {
        var id = Scene.TimeTableCreate(_v3Pos, (int)_type, 0, -1);
        Scene.TimeTableCtrInfoSetBacknumber(id, Scene.BackNumCreate(_type == Scene.SceneType.PlayerHome ? 0 : 1));
        Scene.TimeTableCtrInfoSetName(id, _strName);
        return id;
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the picture: 640 by 360 samples
    /// for a 1280 by 720 shot. The thresholds in the play test count these samples, so a changed
    /// stride would change what they mean.
    /// </summary>
    private static int Count(Image image, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y += 2)
        for (var x = 0; x < image.Width; x += 2)
            if (test(image.GetPixel(x, y)))
                n++;
        return n;
    }

    private static bool IsHomeRed(Color c) => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f;
    /// <summary>
    /// Allows more green than the red test does, so (0.1, 0.4, 0.9) counts as blue, while white
    /// fails on its high red.
    /// </summary>
    private static bool IsAwayBlue(Color c) => c.B > 0.6f && c.R < 0.3f && c.G < 0.5f;
    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
}

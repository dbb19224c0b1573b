using System.Globalization;
using System.Numerics;
using Host;
using Host.Raylib;
using PlxBoard;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>
/// Video export of the reference board's play in a real window, drawn offscreen at 1280 × 720 and 30 frames a
/// second: the MP4 has exactly the frames of the play's length, and the export is timed against the play's length.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedVideoExportTests(ITestOutputHelper output)
{
    [WindowedFact(inProcess: true)]
    public void The_play_exported_at_30_fps_has_one_frame_per_step_of_its_clock_and_a_GIF_beside_it()
    {
        Assert.NotNull(Ffmpeg.Find());
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("plx-video").FullName;
        var options = CommandLine.Parse(["--size", "640x360", "--fixed-dt", "0.0333333", "--data", data]);
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard video test", vsync: false);
        using var renderer = new RaylibRenderer();
        var app = new App(options, new WindowScreenDevice(new NullInputDevice()), null, new DesktopPlatform(data), renderer);
        for (var i = 0; i < 20; i++)
            app.World.Step();
        AboutTenSecondPlay(app);
        var length = VideoExport.PlayLength();
        var expected = VideoExport.FrameCount(length, 30);
        var console = new StringWriter();
        var export = new VideoExport(app.World, renderer, console);

        var mp4 = Path.Combine(data, "play.mp4");
        Assert.Null(export.Run(mp4, 1280, 720, 30, _b3D: false));
        output.WriteLine(console.ToString());
        var probe = WindowedRecordTests.Probe(mp4, _bCountFrames: true);
        Assert.Equal("h264", probe["codec_name"]);
        Assert.Equal(("1280", "720"), (probe["width"], probe["height"]));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), probe["nb_read_frames"]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play {length:F2} s, {expected} frames, exported in {export.Elapsed.TotalSeconds:F2} s ({length / export.Elapsed.TotalSeconds:F2} × real time)"));
        Assert.True(export.Elapsed.TotalSeconds < length, $"the export took {export.Elapsed.TotalSeconds:F1} s for a {length:F1} s play");
        Assert.Contains("100% (", console.ToString());
        // the window is back at its own size and the play where it was
        Assert.Null(app.World.Screen.RenderSize);
        Assert.False(Scene.PlayIsPlaying());

        var gif = Path.Combine(data, "play.gif");
        Assert.Null(export.Run(gif, 640, 360, 30, _b3D: true));
        var gifProbe = WindowedRecordTests.Probe(gif);
        Assert.Equal("gif", gifProbe["codec_name"]);
        Assert.False(File.Exists(Path.ChangeExtension(gif, ".export.mp4")));
    }

    /// <summary>Four players who run across the pitch step by step, with a pass each step, until the play lasts about ten seconds.</summary>
    private static void AboutTenSecondPlay(App app)
    {
        var ids = new int[4];
        for (var p = 0; p < ids.Length; p++)
        {
            var type = p % 2 == 0 ? Scene.SceneType.PlayerHome : Scene.SceneType.PlayerAway;
            ids[p] = Scene.TimeTableCreate(new Vector3(-40 + p * 6, 0, -20 + p * 12), (int)type, 0, 0);
            Scene.TimeTableCtrInfoSetBacknumber(ids[p], Scene.BackNumCreate(p % 2));
        }
        Scene.TimeTablePlayerAttachBall(ids[0], 0);
        for (var s = 1; s < 20 && VideoExport.PlayLength() < 9.5f; s++)
        {
            Scene.TimeTableStepCurSet(s);
            for (var p = 0; p < ids.Length; p++)
                Scene.TimeTableCtrAdd(ids[p], new Vector3(-40 + p * 6 + s * 9, 0, (s % 2 == 0 ? -20 : 20) + p * 4),
                    (int)Scene.TimeTableCtrInfoGet(ids[p])!.nType);
            Scene.TimeTablePlayerAttachBall(ids[s % ids.Length], s);
            for (var i = 0; i < 2; i++)
                app.World.Step();
        }
        Scene.TimeTableStepCurSet(0);
        app.World.Step();
    }
}

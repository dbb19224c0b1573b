using Host;
using Host.Raylib;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>The tutorial video drawn over the live board in a real window, checked pixel by pixel.</summary>
[Trait("Category", "Windowed")]
public sealed class WindowedVideoTests(ITestOutputHelper output)
{
    private static readonly string s_definitions = "variables:\n  CaseResult: 0\n" + CosmosRig.ProbeMachine(new Dictionary<string, string[]>
    {
        ["Tutorial"] = ["{ UxVideoSetCamera_strF: \"tutorial\" }"],
    });

    [WindowedFact(inProcess: true)]
    public void The_tutorial_shows_half_transparent_over_the_pitch()
    {
        using var display = VirtualDisplay.Start();
        using var window = new RaylibWindow(1280, 720, "PlxBoard video test");
        using var renderer = new RaylibRenderer();
        using var rig = new CosmosRig(s_definitions, ["CosmosProbe"], renderer: renderer);
        var shots = Path.Combine(Path.GetTempPath(), "plxboard-shots");
        Directory.CreateDirectory(shots);
        rig.Frames(5);
        var board = Capture(rig, renderer, Path.Combine(shots, "video-before.png"));

        Assert.Equal(1, rig.Call("Tutorial"));
        var player = rig.Node(UxCamera.MainCameraName).GetComponent<VideoPlayer>()!;
        // on to the play of the clip, where its players stand on the pitch
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (player.Frame < 180 && clock.Elapsed.TotalSeconds < 60)
            rig.Frames(1);
        Assert.True(player.Frame >= 180, $"{player.Frame} frames shown");
        var path = Path.Combine(shots, "video-playing.png");
        renderer.CaptureNextFrame(path);
        rig.Frames(1);
        // the picture drawn in that frame is the one the player holds now
        var frame = player.Texture!;
        var shot = Imaging.Load(path) ?? throw new InvalidOperationException($"no readable PNG at {path}");
        output.WriteLine($"screenshots: {shots}/video-before.png, {path}");

        // the middle of the pitch, clear of the bars: each pixel is half the board's and half the video's (stretched 2x)
        double error = 0, changed = 0;
        var n = 0;
        for (var y = 160; y < 560; y += 3)
            for (var x = 280; x < 1000; x += 3)
            {
                Color s = shot.GetPixel(x, y), b = board.GetPixel(x, y), v = frame.GetPixel(x / 2, y / 2);
                error += Math.Abs(s.R - (b.R + v.R) / 2) + Math.Abs(s.G - (b.G + v.G) / 2) + Math.Abs(s.B - (b.B + v.B) / 2);
                changed += Math.Abs(s.R - b.R) + Math.Abs(s.G - b.G) + Math.Abs(s.B - b.B) > 0.15 ? 1 : 0;
                n++;
            }
        output.WriteLine($"mean error against the half-and-half blend {error / n / 3:F3}, pixels changed {changed / n:P1}");
        Assert.True(error / n / 3 < 0.04, $"the picture is no half-and-half blend of board and video (mean error {error / n / 3:F3})");
        Assert.True(changed / n > 0.01, $"the video changes too little of the picture ({changed / n:P1})");
    }

    private static Image Capture(CosmosRig rig, RaylibRenderer renderer, string path)
    {
        renderer.CaptureNextFrame(path);
        rig.Frames(1);
        Assert.Null(renderer.ScreenshotError);
        return Imaging.Load(path) ?? throw new InvalidOperationException($"no readable PNG at {path}");
    }
}

using Host;
using Host.Raylib;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>
/// Screenshots read back from a real portrait window (1080 × 1920, on a private Xvfb screen large enough for it)
/// through the real definitions, and their share.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedShareTests(ITestOutputHelper output)
{
    private static readonly string s_definitions = "variables:\n  CaseResult: 0\n" + CosmosRig.ProbeMachine(new Dictionary<string, string[]>
    {
        ["TwoShots"] = ["{ SnsScreenShotMake_strF: \"first.jpg\" }", "{ SnsScreenShotMake_strF: \"second.jpg\" }"],
        ["Share"] = ["{ SnsFaceBookScreenshotShare_strF: \"Press high\" }"],
    });

    [WindowedFact(inProcess: true)]
    public void Two_requests_in_one_frame_write_one_512_by_910_picture_named_after_the_second_and_the_share_shows_it()
    {
        using var display = VirtualDisplay.Start("1200x2000x24", own: true);
        using var window = new RaylibWindow(1080, 1920, "PlxBoard share test");
        using var renderer = new RaylibRenderer();
        using var rig = new CosmosRig(s_definitions, ["CosmosProbe"], renderer: renderer, size: "1080x1920");
        var revealed = new List<(string Program, string[] Args)>();
        rig.Platform.Revealer = (program, args) => { revealed.Add((program, args)); return true; };
        rig.Frames(5);
        Assert.Equal((1080, 1920), (rig.World.Screen.Width, rig.World.Screen.Height));
        var folder = Path.Combine(rig.DataPath, "sharefile");

        Assert.Equal(1, rig.Call("TwoShots"));
        Assert.Equal(1, rig.Call("Share"));
        rig.Frames(1);

        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal("second.jpg", Path.GetFileName(file));
        var shot = Imaging.Load(file) ?? throw new InvalidOperationException($"no readable JPEG at {file}");
        // kept beside the other windowed tests' pictures for a look
        var kept = Path.Combine(Path.GetTempPath(), "plxboard-shots", "share-portrait.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(file, kept, true);
        output.WriteLine($"screenshot: {kept}");
        Assert.Equal((512, 910), (shot.Width, shot.Height));
        // the pitch is in the picture: its green in the middle, its white lines somewhere
        Assert.True(shot.GetPixel(256, 455) is { G: > 0.3f } c && c.G > c.R && c.G > c.B, $"no pitch green in the middle of {file}");
        Assert.True(Count(shot, p => p is { R: > 0.85f, G: > 0.85f, B: > 0.85f }) > 100, $"no white lines in {file}");

        // shared after the same frame: the file manager opens the share folder, the text is on the clipboard
        var (program, args) = Assert.Single(revealed);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", program);
            Assert.Equal([folder], args);
        }
        Assert.Equal("Press high", rig.Platform.Clipboard);
        rig.Frames(2);
        Assert.Single(revealed);
        Assert.Single(Directory.GetFiles(folder));

        // the bottom bar's Picture button does the same through the screen's own definitions
        rig.Run("click Canvas/NewUI/Contents/Share\nwait 2");
        Assert.True(File.Exists(Path.Combine(folder, "board.jpg")));
        Assert.Equal(2, revealed.Count);
        Assert.Equal("A play drawn with PlxBoard", rig.Platform.Clipboard);
    }

    private static int Count(Image image, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (test(image.GetPixel(x, y)))
                    n++;
        return n;
    }
}

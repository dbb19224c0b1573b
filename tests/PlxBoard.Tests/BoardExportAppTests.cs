/*
 * Runs the app as a separate process and checks its import and export options by exit code, error
 * text and written files. A scripted tactic is exported as board JSON and dumped; a second run
 * imports it, and the two dumps are compared. Bad options and a refused board file end with code
 * 2, a failed write with code 1. The windowed test exports a picture as well and samples its
 * pixels to see that the pitch is there and the right way up.
 */
using System.Text.Json;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The board file and the picture of the view from the command line of the real app.</summary>
public class BoardExportAppTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("plx-export").FullName;

    private static string Tactic => Path.Combine(AppContext.BaseDirectory, "scripts", "three-frame-tactic.txt");


    /// <summary>The authored part of a board dump: objects, steps (with their rebuilt times) and the current step.</summary>
    private static string Authored(string _strDump)
    {
        // Time and play state are left out, because the two runs last a different number of frames
        // and need not agree on them.
        using var doc = JsonDocument.Parse(File.ReadAllText(_strDump));
        var r = doc.RootElement;
        return $"{r.GetProperty("curStep")} {r.GetProperty("objects")} {r.GetProperty("steps")}";
    }

    [Fact]
    public void A_board_made_with_the_mouse_exports_and_imports_back_to_the_same_dump()
    {
        var dir = TempDir();
        var json = Path.Combine(dir, "tactic.json");
        var made = Path.Combine(dir, "made.json");
        // The two runs get separate data folders, so the JSON file is the one thing that carries
        // the board across.
        var (code, error) = AppProcess.RunMain("--headless", "--script", Tactic, "--fixed-dt", "0.016", "--data", Path.Combine(dir, "a"),
            "--export-json", json, "--dump-board", made);
        Assert.True(code == 0, error);

        var read = Path.Combine(dir, "read.json");
        (code, error) = AppProcess.RunMain("--headless", "--frames", "5", "--fixed-dt", "0.016", "--data", Path.Combine(dir, "b"),
            "--import-json", json, "--dump-board", read);
        Assert.True(code == 0, error);

        var before = Authored(made);
        // This guards the comparison below: two empty boards would be equal too.
        Assert.Contains("Press high", before);
        Assert.Equal(before, Authored(read));
    }

    /// <summary>
    /// The rows that are not about the frame count give enough frames for an export, so that a row
    /// fails for the reason it names. The expected text may be a part of the message, as in the row
    /// with 9000x100.
    /// </summary>
    [Theory]
    [InlineData("--export-size is the size of --export-png", "--frames", "9", "--export-size", "640x360")]
    [InlineData("bad value '8x8' for --export-size: expected WxH in pixels, each 16 to 8192", "--frames", "9", "--export-png", "a.png", "--export-size", "8x8")]
    [InlineData("bad value '9000x100' for --export-size", "--frames", "9", "--export-png", "a.png", "--export-size", "9000x100")]
    [InlineData("--export-png draws the view in the window: leave out --headless", "--headless", "--frames", "9", "--export-png", "a.png")]
    [InlineData("--export-png takes the last 5 frames: give --frames N, at least 5", "--frames", "4", "--export-png", "a.png")]
    [InlineData("--export-png and --screenshot both take the last frame", "--frames", "9", "--export-png", "a.png", "--screenshot", "b.png")]
    [InlineData("option '--import-json' needs a name", "--headless", "--frames", "1", "--import-json", "")]
    public void Bad_export_options_exit_with_2(string _strMessage, params string[] _args)
    {
        var (code, error) = AppProcess.RunMain(_args);
        Assert.Equal(2, code);
        Assert.Contains(_strMessage, error);
    }

    [Fact]
    public void A_refused_board_file_stops_the_start_with_its_reason()
    {
        var dir = TempDir();
        var bad = Path.Combine(dir, "bad.json");
        // Apart from the version the file is a plain empty board, so the version is what gets it
        // refused.
        File.WriteAllText(bad, """{ "format": "PlxBoard board", "version": 7, "objects": [], "steps": [] }""");
        var (code, error) = AppProcess.RunMain("--headless", "--frames", "3", "--data", dir, "--import-json", bad);
        Assert.Equal(2, code);
        Assert.Equal($"PlxBoard: cannot import the board '{bad}': made by a newer PlxBoard (format version 7; this one reads up to 1)",
            error.TrimEnd('\n'));
    }

    [Fact]
    public void An_unwritable_board_file_is_one_message_and_exit_code_1()
    {
        var dir = TempDir();
        // The folder "missing" is not created, which makes the write fail once the frames have
        // run.
        var target = Path.Combine(dir, "missing", "board.json");
        var (code, error) = AppProcess.RunMain("--headless", "--frames", "3", "--data", Path.Combine(dir, "data"), "--export-json", target);
        Assert.Equal(1, code);
        Assert.Equal($"PlxBoard: could not write the board '{target}': its folder does not exist", error.TrimEnd('\n'));
    }

    [Trait("Category", "Windowed")]
    [WindowedFact(inProcess: false)]
    public async Task The_view_exports_as_a_PNG_of_the_asked_size_showing_the_pitch()
    {
        var dir = TempDir();
        var json = Path.Combine(dir, "tactic.json");
        // The board is made headless first; the windowed run then has just to import it and draw.
        var (code, error) = AppProcess.RunMain("--headless", "--script", Tactic, "--fixed-dt", "0.016", "--data", Path.Combine(dir, "a"),
            "--export-json", json);
        Assert.True(code == 0, error);

        var png = Path.Combine(dir, "view.png");
        var after = Path.Combine(dir, "after.json");
        // The window is 1280x720 and the picture 640x360, so a picture that took the window's size
        // would fail the check below.
        await AppProcess.RunWindowed($"--frames 40 --fixed-dt 0.016 --size 1280x720 --data \"{Path.Combine(dir, "b")}\" " +
            $"--import-json \"{json}\" --export-png \"{png}\" --export-size 640x360 --export-json \"{after}\"");

        var image = Imaging.Load(png) ?? throw new InvalidOperationException($"no readable PNG at {png}");
        Assert.Equal((640, 360), (image.Width, image.Height));
        // the pitch's grass fills the middle; the picture is not upside down: the bottom bar is dark, the grass above it green
        var green = 0;
        var total = 0;
        // Every fourth pixel of the middle fifth is sampled in both directions. At 640x360 these
        // are x 256 to 380 and y 144 to 212, 32 by 18 or 576 samples, of which at least 404 must
        // be green; the rest leaves room for lines and players.
        for (var y = image.Height * 2 / 5; y < image.Height * 3 / 5; y += 4)
        for (var x = image.Width * 2 / 5; x < image.Width * 3 / 5; x += 4)
        {
            total++;
            if (Grass(image.GetPixel(x, y)))
                green++;
        }
        Assert.True(green > total * 0.7, $"only {green} of {total} sampled centre pixels are grass green");
        Assert.True(Grass(image.GetPixel(image.Width / 2, 8)) && !Grass(image.GetPixel(image.Width / 2, image.Height - 8)),
            "the top row should be grass and the bottom row the bar");
        // the picture left the board as it was (the ball beside its holder is placed for the window again); the
        // pools are topped up on an import
        Assert.Equal(WithoutPools(json), WithoutPools(after));
    }

    /// <summary>
    /// Compares all of the board file except "pools", by the text that the parsed JSON is written
    /// back to.
    /// </summary>
    private static string WithoutPools(string _strPath)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(_strPath))!.AsObject();
        node.Remove("pools");
        return node.ToJsonString();
    }

    /// <summary>
    /// Green must be brighter than 0.3 and lead both red and blue by more than 0.1. (0.2, 0.5, 0.2)
    /// passes; a grey or white pixel fails because its channels are equal.
    /// </summary>
    private static bool Grass(Host.Color c) => c.G > 0.3f && c.G > c.R + 0.1f && c.G > c.B + 0.1f;
}

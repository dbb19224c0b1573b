/*
 * Checks how CommandLine.Parse turns an argument array into options or refuses it with a
 * UsageException. Accepted lines are compared by the values of the parsed properties, refused ones
 * by a fragment of the message. Options left out are checked too, since null there means "not
 * given" and not a default value. A seeded random run at the end covers combinations the tables
 * don't list.
 */
using PlxBoard;

namespace PlxBoard.Tests;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        // Flags without a value stand first and last, so the parser must not swallow a neighbour
        // as their value. Headless is accepted here because a frame count and a script are given.
        var cl = CommandLine.Parse(["--headless", "--size", "800x600", "--frames", "600", "--fixed-dt", "0.016",
            "--script", "s.txt", "--dump-board", "b.json", "--data", "d", "--verbose"]);
        Assert.True(cl.Headless);
        Assert.True(cl.Verbose);
        Assert.Equal((800, 600), (cl.Width, cl.Height));
        Assert.Equal(600, cl.Frames);
        Assert.Equal(0.016f, cl.FixedDt);
        Assert.Equal(("s.txt", "b.json", "d"), (cl.ScriptFile, cl.DumpBoardFile, cl.DataDir));
    }

    [Fact]
    public void DefaultsRunAWindowOnTheWallClock()
    {
        var cl = CommandLine.Parse([]);
        Assert.False(cl.Headless);
        Assert.False(cl.Verbose);
        // Null means that no frame limit and no fixed step were asked for, while the window size
        // has real defaults.
        Assert.Null(cl.Frames);
        Assert.Null(cl.FixedDt);
        Assert.Equal((1280, 720), (cl.Width, cl.Height));
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("option '--frames' needs a value", "--frames")]
    [InlineData("option '--size' needs a value", "--size", "--headless")]
    [InlineData("bad value '0' for --frames", "--frames", "0")]
    [InlineData("bad value 'ten' for --frames", "--frames", "ten")]
    [InlineData("bad value '-5' for --frames", "--frames", "-5")]
    [InlineData("bad value '800' for --size", "--size", "800")]
    [InlineData("bad value '10x10' for --size", "--size", "10x10")]
    [InlineData("bad value '0' for --fixed-dt", "--fixed-dt", "0")]
    [InlineData("bad value 'NaN' for --fixed-dt", "--fixed-dt", "NaN")]
    [InlineData("bad value '1e-300' for --fixed-dt: expected seconds per frame, from 0.000001 to 1", "--fixed-dt", "1e-300")]
    [InlineData("bad value '1.5' for --fixed-dt", "--fixed-dt", "1.5")]
    [InlineData("option '--script' needs a name", "--script", "")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "1", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames N or --script FILE", "--headless")]
    [InlineData("bad value 'auto' for --msaa: expected on or off", "--msaa", "auto")]
    [InlineData("option '--msaa' needs a value", "--msaa")]
    [InlineData("bad value '0' for --bench-frames", "--bench-frames", "0")]
    [InlineData("--bench-frames times the window's frames", "--headless", "--bench-frames", "10", "--frames", "1")]
    [InlineData("--bench-frames plays its own board", "--bench-frames", "10", "--frames", "1")]
    [InlineData("--bench-frames plays its own board", "--bench-frames", "10", "--script", "s.txt")]
    [InlineData("--export-video writes an .mp4 or a .gif file, not 'play.avi'", "--export-video", "play.avi")]
    [InlineData("--export-video draws the play in the window", "--export-video", "a.mp4", "--headless", "--frames", "1")]
    [InlineData("--export-video plays the board from start to end by itself", "--export-video", "a.mp4", "--frames", "10")]
    [InlineData("bad value '0' for --fps: expected frames per second, 1 to 120", "--export-video", "a.mp4", "--fps", "0")]
    [InlineData("bad value '121' for --fps", "--export-video", "a.mp4", "--fps", "121")]
    [InlineData("bad value '3D' for --view: expected 2d or 3d", "--export-video", "a.mp4", "--view", "3D")]
    [InlineData("--fps belongs to --export-video", "--fps", "25")]
    public void BadCommandLinesNameTheProblem(string message, params string[] args)
    {
        // Assert.Throws wants exactly UsageException, and the message needs only to contain the
        // fragment. The rows pin some fine rules: a following word such as --headless is not taken
        // as a value, but -5 is and is then refused as a number; 10x10 is well formed yet refused;
        // and --view is case-sensitive, so 3D fails where 3d passes.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void VideoExportTakesItsFileRateAndView()
    {
        // The file ending is matched without regard to case, and the path is kept as typed.
        var cl = CommandLine.Parse(["--export-video", "out/Play.GIF", "--size", "1920x1080", "--fps", "25", "--view", "3d"]);
        Assert.Equal(("out/Play.GIF", 1920, 1080, 25, true), (cl.ExportVideoFile, cl.Width, cl.Height, cl.ExportFps, cl.ExportView3D));
        var plain = CommandLine.Parse(["--export-video", "a.mp4"]);
        // Rate and view stay null when not given, so code reading them can tell that from an
        // explicit choice.
        Assert.Equal((null, null), (plain.ExportFps, plain.ExportView3D));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void MultisamplingIsChosenUnlessTold(string? value, bool? msaa)
    {
        // A null row leaves the option out altogether, which must give null and not false: on, off
        // and undecided are three different results.
        string[] args = value is null ? [] : ["--msaa", value];
        Assert.Equal(msaa, CommandLine.Parse(args).Msaa);
    }

    [Fact]
    public void BenchFramesTakeTheWindowAndAScreenshot()
    {
        // A screenshot goes with a benchmark because both use the window; --frames and --script
        // are refused beside it.
        var cl = CommandLine.Parse(["--bench-frames", "300", "--screenshot", "b.png", "--msaa", "off"]);
        Assert.Equal((300, "b.png", false), (cl.BenchFrames, cl.ScreenshotFile, cl.Msaa));
        Assert.Null(CommandLine.Parse([]).BenchFrames);
    }

    [Theory]
    [InlineData("0.000001", 1e-6f)]
    [InlineData("1", 1f)]
    public void FixedStepsFromTheSmallestToOneSecondAreTaken(string dt, float step) =>
        Assert.Equal(step, CommandLine.Parse(["--fixed-dt", dt]).FixedDt);

    /// <summary>Seeded random command lines: each parses or is refused with a usage message free of control characters.</summary>
    [Fact]
    public void RandomCommandLinesParseOrAreRefusedCleanly()
    {
        // Real options are mixed with awkward values: empty and blank words, numbers out of range,
        // an escape sequence, control characters, 500 digits in a row and full-width digits, which
        // are Unicode digits but not ASCII ones.
        string[] words = ["--headless", "--size", "--frames", "--fixed-dt", "--script", "--screenshot", "--dump-board", "--data",
            "--", "-x", "", " ", "0", "1", "-1", "1e-300", "1e300", "NaN", "800x600", "0x0", "99999x1", "a.txt", "\u001b[2J", "\t",
            new string('9', 500), "x\ry", "１２"];
        // The fixed seed repeats the same draws on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var n = 0; n < 500; n++)
        {
            // Draws 0 to 6 words, repeats allowed. ToArray matters: the query draws lazily, so
            // going through it again for the failure text would show other words than those
            // parsed.
            var args = Enumerable.Range(0, random.Next(0, 7)).Select(_ => words[random.Next(words.Length)]).ToArray();
            try
            {
                // Only UsageException is caught, so another exception from the parser ends the
                // test as a failure.
                CommandLine.Parse(args);
            }
            catch (UsageException e)
            {
                // Line breaks are allowed in a message, other control characters are not. The
                // limit of 400 characters means that the 500-digit word can't be quoted in full.
                Assert.True(!e.Message.Any(c => char.IsControl(c) && c != '\n') && e.Message.Length < 400,
                    $"[{string.Join(", ", args.Select(a => Host.TextEscape.Shown(a)))}]: {Host.TextEscape.Shown(e.Message, 500)}");
            }
        }
    }
}

/*
 * Pins down the command-line contract: exit codes, one-line error messages, input scripts, the
 * board dump and fixed time steps. One test builds App directly to read its frame count and clock;
 * the others call Main, mostly through AppProcess.RunMain, which captures standard error. The
 * codes expected are 0 for success, 1 for a dump that cannot be written, and 2 for a bad option,
 * script or data folder.
 */
using System.Diagnostics;
using System.Text.Json;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real app run in-process headless, the way the command line starts it.</summary>
public class AppRunTests
{
    /// <summary>
    /// Makes a new folder on each call, so no test meets another's files.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("plx-app").FullName;


    [Fact]
    public void HeadlessRunsFixedStepsFasterThanRealTime()
    {
        // Neither "new" nor "folder" exists yet; the app has to create both, as the last check
        // shows.
        var data = Path.Combine(TempDir(), "new", "folder");
        var options = CommandLine.Parse(["--headless", "--frames", "600", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new Host.NullInputDevice(), null, new Host.DesktopPlatform(data), null);
        var watch = Stopwatch.StartNew();
        app.Run();
        watch.Stop();
        Assert.Equal(600, app.FramesRun);
        // 600 frames of 0.016 s make 9.6 s of world time, whatever the clock on the wall says. The
        // run itself must take less than a quarter of that, 2.4 s, so it cannot be waiting for
        // real time between frames.
        Assert.Equal(9.6, app.World.Time.TimeSinceStart, 3);
        Assert.True(watch.Elapsed.TotalSeconds < 9.6 / 4, $"600 frames took {watch.Elapsed.TotalSeconds:0.00} s");
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void ScriptEndsAHeadlessRunWithoutFrameLimit()
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "s.txt");
        // No --frames is given below, so the run ends only because the script runs out of steps.
        File.WriteAllText(script, "down 10 10\nmove 20 20\nup\nwait 5\n");
        var dump = Path.Combine(dir, "board.json");
        var (code, error) = AppProcess.RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir, "--dump-board", dump);
        Assert.True(code == 0, error);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        foreach (var key in new[] { "curStep", "time", "playing", "objects", "steps" })
            Assert.True(root.TryGetProperty(key, out _), $"the dump has no '{key}'");
    }

    [Theory]
    [InlineData("down 1 2\nmove x 3\n", "script line 2: bad position")]
    [InlineData("wait 1\nclick Canvas/NoSuchButton\n", "script line 2: no UI object at 'Canvas/NoSuchButton'")]
    public void ScriptFaultsStopWithExitCode2(string text, string message)
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, text);
        var (code, error) = AppProcess.RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    /// <summary>
    /// The first value of a row is the expected message, and the rest are gathered into args.
    /// 1e-300 is a valid positive number and is refused for its range alone. In the last two rows
    /// control characters must come back as text, such as \x00 and \x1b.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("cannot read the script", "--headless", "--script", "/nonexistent/plx/script.txt")]
    [InlineData("bad value 'abc' for --fixed-dt", "--headless", "--frames", "2", "--fixed-dt", "abc")]
    [InlineData("bad value '1e-300' for --fixed-dt: expected seconds per frame, from 0.000001 to 1", "--headless", "--frames", "2", "--fixed-dt", "1e-300")]
    [InlineData("option '--script' needs a name, not an empty one", "--headless", "--script", "")]
    [InlineData("option '--dump-board' needs a name, not an empty one", "--headless", "--frames", "1", "--dump-board", " ")]
    [InlineData("option '--screenshot' needs a name, not an empty one", "--screenshot", "")]
    [InlineData("option '--data' needs a name, not an empty one", "--headless", "--frames", "1", "--data", "")]
    [InlineData("cannot read the script 'a\\x00b'", "--headless", "--script", "a\0b")]
    [InlineData("unknown option '--\\x1b[2J'", "--\u001b[2J")]
    public void BadCommandLinesExitWith2(string message, params string[] args)
    {
        var (code, error) = AppProcess.RunMain(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        // Raw control characters from an argument could act on the terminal, so nothing but line
        // ends may get through.
        Assert.DoesNotContain(error, c => char.IsControl(c) && c != '\n');
    }

    [Fact]
    public void HelpPrintsTheUsageAndARefusalPointsToIt()
    {
        var output = new StringWriter();
        var old = Console.Out;
        // Replaces standard output by hand, as RunMain captures standard error only. Console.Out
        // is shared by the whole process, so the finally must put it back.
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(["--help"]);
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Equal(0, code);
        Assert.StartsWith(CommandLine.Usage, output.ToString());
        Assert.Contains("docs/automation.md", output.ToString());

        var (refused, error) = AppProcess.RunMain("--turbo");
        Assert.Equal(2, refused);
        Assert.Equal($"PlxBoard: unknown option '--turbo' ({CommandLine.HelpHint})", error.Trim());
    }

    /// <summary>
    /// Path.Combine drops the temporary folder when the name is rooted, so "/dev/full" and
    /// "/proc/board.json" stay as they are, while "." means the temporary folder itself. Each case
    /// must give its own reason.
    /// </summary>
    [Theory]
    [InlineData("missing/board.json", "its folder does not exist")]
    [InlineData(".", "it is a folder")]
    [InlineData("/dev/full", "it is not a regular file")]
    [InlineData("/proc/board.json", "no file can be made in its folder")]
    public void AnUnwritableBoardDumpIsOneMessageAndExitCode1(string name, string why)
    {
        var dir = TempDir();
        var data = Path.Combine(dir, "data");
        var target = Path.Combine(dir, name);
        var (code, error) = AppProcess.RunMain("--headless", "--frames", "3", "--data", data, "--dump-board", target);
        Assert.Equal(1, code);
        var line = Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.Equal($"PlxBoard: could not write the board dump '{target}': {why}", line);
        // nothing half written beside the data folder
        Assert.Equal([data], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void ScriptStepsMayUseTabsAndButtonNamesInAnyCase()
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "s.txt");
        // Mixes tabs with runs of spaces, ends a step in a tab and writes the button in capitals;
        // exit code 0 shows that the parser takes all of it.
        File.WriteAllText(script, "wait\t2\ndown \t 640\t360   RIGHT\nmove\t650 370\nup\t\nwait 2\n");
        var (code, error) = AppProcess.RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir);
        Assert.True(code == 0, error);
    }

    [Fact]
    public void AMalformedScriptLineIsEchoedEscapedAndCut()
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "wait 1\n\u001b[2J\u001b]0;title\u0007\r\f" + new string('x', 300_000) + "\n");
        var (code, error) = AppProcess.RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir);
        Assert.Equal(2, code);
        var line = Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("PlxBoard: script line 2: unknown step '\\x1b[2J\\x1b]0;title\\x07\\x0d\\x0cxxx", line);
        Assert.EndsWith("…'", line);
        // 300,000 characters of x must be cut to a short echo that ends in an ellipsis, so the
        // whole message stays under 120 characters.
        Assert.True(line.Length < 120, $"{line.Length} characters");
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void DataFolderThatIsAFileIsAClearError()
    {
        // The path exists but is a file, so no data folder can be made there; this counts as a bad
        // command line and gives 2.
        var file = Path.Combine(TempDir(), "a-file");
        File.WriteAllText(file, "x");
        var (code, error) = AppProcess.RunMain("--headless", "--frames", "1", "--data", file);
        Assert.Equal(2, code);
        Assert.Contains("cannot use the data folder", error);
    }
}

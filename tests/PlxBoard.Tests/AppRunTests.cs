using System.Diagnostics;
using System.Text.Json;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real app run in-process headless, the way the command line starts it.</summary>
public class AppRunTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("plx-app").FullName;

    private static (int code, string error) RunMain(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            return (Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void HeadlessRunsFixedStepsFasterThanRealTime()
    {
        var data = Path.Combine(TempDir(), "new", "folder");
        var options = CommandLine.Parse(["--headless", "--frames", "600", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new Host.NullInputDevice(), null, new Host.DesktopPlatform(data), null);
        var watch = Stopwatch.StartNew();
        app.Run();
        watch.Stop();
        Assert.Equal(600, app.FramesRun);
        Assert.Equal(9.6, app.World.Time.TimeSinceStart, 3);
        Assert.True(watch.Elapsed.TotalSeconds < 9.6 / 4, $"600 frames took {watch.Elapsed.TotalSeconds:0.00} s");
        Assert.True(Directory.Exists(data));
    }

    [Fact]
    public void ScriptEndsAHeadlessRunWithoutFrameLimit()
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "down 10 10\nmove 20 20\nup\nwait 5\n");
        var dump = Path.Combine(dir, "board.json");
        var (code, error) = RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir, "--dump-board", dump);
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
        var (code, error) = RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("cannot read the script", "--headless", "--script", "/nonexistent/plx/script.txt")]
    [InlineData("bad value 'abc' for --fixed-dt", "--headless", "--frames", "2", "--fixed-dt", "abc")]
    public void BadCommandLinesExitWith2(string message, params string[] args)
    {
        var (code, error) = RunMain(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void DataFolderThatIsAFileIsAClearError()
    {
        var file = Path.Combine(TempDir(), "a-file");
        File.WriteAllText(file, "x");
        var (code, error) = RunMain("--headless", "--frames", "1", "--data", file);
        Assert.Equal(2, code);
        Assert.Contains("cannot use the data folder", error);
    }
}

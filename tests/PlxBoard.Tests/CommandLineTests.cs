using PlxBoard;

namespace PlxBoard.Tests;

public class CommandLineTests
{
    [Fact]
    public void ParsesEveryOption()
    {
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
    [InlineData("--screenshot needs the window", "--headless", "--frames", "1", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames N or --script FILE", "--headless")]
    public void BadCommandLinesNameTheProblem(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }
}

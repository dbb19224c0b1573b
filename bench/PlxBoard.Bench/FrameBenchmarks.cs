/*
 * Compares stepping a bare world with stepping the whole app, both headless, on a fixed step of
 * 0.016 and without input, so the difference is the cost of the app's own content.
 */
using BenchmarkDotNet.Attributes;
using Host;

namespace PlxBoard.Bench;

/// <summary>Cost of one headless frame of an empty world, and of the app's first screen.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _empty = null!;
    private World _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "plxboard-bench");
        _empty = new World(new FixedClock(0.016f), new NullInputDevice(), new DesktopPlatform(data));
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        _app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null).World;
        // The first frames carry start-up work, so they run here and stay out of the measured
        // ones.
        for (var i = 0; i < 20; i++)
            _app.Step();
    }

    /// <summary>
    /// As the baseline it turns the app's result into a ratio to an empty frame.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    [Benchmark]
    public void FirstScreenFrame() => _app.Step();
}

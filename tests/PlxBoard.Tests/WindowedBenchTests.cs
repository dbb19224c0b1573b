using Host;
using Host.Raylib;

namespace PlxBoard.Tests;

/// <summary>
/// The frame bench in a real window (on the display, or on a private Xvfb server without one): both views are
/// timed and captured, and in 3D every visible mesh is drawn once, not once more through the 2D camera beneath, each
/// player's figure in a single call.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedBenchTests
{
    [WindowedFact(inProcess: true)]
    public void The_bench_times_both_views_and_3D_draws_each_mesh_once()
    {
        using var display = VirtualDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("plx-bench").FullName;
        var shot = Path.Combine(dir, "bench.png");
        var options = CommandLine.Parse(["--size", "1280x720", "--fixed-dt", "0.016", "--data", dir, "--bench-frames", "20"]);
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard bench test", msaa: false, vsync: false);
        using var renderer = new RaylibRenderer();
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(dir), renderer);

        // which pictures exist after each timed frame: each is saved after its view's timed frames, not in one
        var saved = new List<(bool TwoD, bool ThreeD)>();
        var bench = new FrameBench(app.World, () =>
        {
            saved.Add((File.Exists(Path.Combine(dir, "bench-2d.png")), File.Exists(Path.Combine(dir, "bench-3d.png"))));
            return renderer.LastFrame;
        }, shot);
        var results = bench.Run(20);
        Assert.Equal(Enumerable.Repeat((false, false), 20).Concat(Enumerable.Repeat((true, false), 20)), saved);

        Assert.Equal(["2D", "3D"], results.Select(r => r.View));
        // each view was shown before its play, until the runtime was calm or for the longest wait
        Assert.Equal(2, bench.CalmWaits.Count);
        Assert.All(bench.CalmWaits, w => Assert.InRange(w, TimeSpan.FromMilliseconds(1), FrameBench.CalmLimit + TimeSpan.FromSeconds(1)));
        foreach (var r in results)
        {
            Assert.Equal(20, r.Frames);
            Assert.True(r.Median > 0 && r.Median <= r.P95 && r.P95 <= r.Worst, r.ToString());
            Assert.True(r.DrawCalls > 0 && r.Triangles > 0, r.ToString());
        }
        Assert.Null(renderer.ScreenshotError);
        foreach (var view in new[] { "2d", "3d" })
            Assert.NotNull(Imaging.Load(Path.Combine(dir, $"bench-{view}.png")));

        // still in 3D: the frame draws each drawable mesh once
        Assert.True(UxCamera.ms_b3DMode);
        app.World.Step();
        var drawable = new List<MeshRenderer>();
        app.World.FindComponents(drawable);
        var meshes = drawable.Count(m => m.Mesh is { } mesh && mesh.Triangles.Count >= 3 && m.DrawColor.A > 0.001f);
        var frame = renderer.LastFrame;
        Assert.Equal(meshes, frame.Meshes);
        // the small ones go in batches: far fewer calls than meshes
        Assert.True(frame.Batched > meshes / 2 && frame.DrawCalls < meshes / 2, frame.ToString());
        // every player's figure is one of them, in its low detail at the bench's distance
        var figures = drawable.OfType<SkinnedMeshRenderer>().ToList();
        Assert.Equal(BenchBoard.Players, figures.Count);
        Assert.All(figures, f => Assert.Same(f.LowMesh, f.MeshFor(UxCamera.m_cam3D!)));
    }
}

/*
 * Pins two FrameBench helpers by example: the index a percentile share takes among a number of
 * samples, and the screenshot file name for each view.
 */
namespace PlxBoard.Tests;

public class FrameBenchTests
{
    /// <summary>
    /// For 20 samples and 0.95, 20 × 0.95 = 19, the nineteenth sample, index 18; for 101, 95.95
    /// rounds up to 96, index 95. A share of 0 stays at index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.95, 0)]
    [InlineData(20, 0.95, 18)]
    [InlineData(100, 0.95, 94)]
    [InlineData(101, 0.95, 95)]
    [InlineData(10, 1.0, 9)]
    [InlineData(10, 0.0, 0)]
    public void PercentilesTakeTheNearestRank(int count, double share, int index) =>
        Assert.Equal(index, FrameBench.Rank(count, share));

    [Theory]
    [InlineData("shot.png", "3D", "shot-3d.png")]
    [InlineData("out/b.png", "2D", "out/b-2d.png")]
    [InlineData("noext", "2D", "noext-2d")]
    public void EachViewGetsItsOwnScreenshot(string file, string view, string shot) =>
        Assert.Equal(shot.Replace('/', Path.DirectorySeparatorChar), FrameBench.ShotPath(file, view));
}

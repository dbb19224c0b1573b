using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The fitted top view keeps the pitch out of the band that the bar for time covers.</summary>
public sealed class CameraBandTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1200, 900)]
    [InlineData(2000, 800)]
    [InlineData(1024, 600)]
    public void The_fitted_pitch_stays_clear_of_the_bottom_and_top_bands(int _nWidth, int _nHeight)
    {
        using var f = new CameraAppFixture(_nWidth, _nHeight);
        foreach (var c in CameraAppFixture.PitchCorners)
        {
            var p = f.Main.WorldToScreenPoint(c);
            Assert.InRange(p.Y, CameraLens.BottomBarHeight, _nHeight - CameraLens.BottomBarHeight);
            Assert.InRange(p.X, CameraLens.SideBarWidth, _nWidth - CameraLens.SideBarWidth);
        }
        // fitted, not merely shrunk: one pair of lines reaches close to its bands
        var edge = f.Main.WorldToScreenPoint(new(52.5f, 0, 34));
        var freeW = _nWidth - 2 * CameraLens.SideBarWidth;
        var freeH = _nHeight - 2 * CameraLens.BottomBarHeight;
        Assert.True(edge.X > CameraLens.SideBarWidth + freeW * 0.9f || edge.Y > CameraLens.BottomBarHeight + freeH * 0.9f, $"{edge}");
    }
}

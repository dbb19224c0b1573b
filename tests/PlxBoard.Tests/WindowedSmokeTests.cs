using Host;

namespace PlxBoard.Tests;

/// <summary>
/// The real app in a window (under xvfb-run when there is no display; skipped without either): its screenshot
/// shows the pitch.
/// </summary>
[Trait("Category", "Windowed")]
public class WindowedSmokeTests
{
    [WindowedFact(inProcess: false)]
    public async Task ScreenshotShowsThePitch()
    {
        var dir = Directory.CreateTempSubdirectory("plx-smoke").FullName;
        var shot = Path.Combine(dir, "shot.png");
        await AppProcess.RunWindowed($"--frames 30 --fixed-dt 0.016 --size 1280x720 --data \"{dir}\" --screenshot \"{shot}\"");

        var image = Imaging.Load(shot) ?? throw new InvalidOperationException($"no readable PNG at {shot}");
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // the centre third of the window is the pitch's grass: brighter than the surround, green well above red and blue
        var green = 0;
        var total = 0;
        for (var y = image.Height / 3; y < image.Height * 2 / 3; y += 8)
        for (var x = image.Width / 3; x < image.Width * 2 / 3; x += 8)
        {
            var c = image.GetPixel(x, y);
            total++;
            if (c.G > 0.45f && c.G > c.R + 0.2f && c.G > c.B + 0.2f)
                green++;
        }
        Assert.True(green > total * 0.8, $"only {green} of {total} sampled centre pixels are grass green");
    }
}

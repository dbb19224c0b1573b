using System.Diagnostics;
using Host;

namespace Host.Tests;

/// <summary>The video player with the real ffmpeg: a clip made here of half a second of red, then half a second of blue.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plx-video").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string RedThenBlue()
    {
        var path = Path.Combine(_dir, "red then blue.mp4");
        var info = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-nostdin", "-v", "error", "-f", "lavfi", "-i", "color=red:s=64x36:r=10:d=0.5", "-f", "lavfi", "-i",
                     "color=blue:s=64x36:r=10:d=0.5", "-filter_complex", "concat=n=2:v=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", path,
                 })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors);
        return path;
    }

    /// <summary>Steps the world (50 ms a step) until the player has shown <paramref name="frames"/> frames (or 10 s passed); the colour of each step.</summary>
    private static List<char> Watch(World world, VideoPlayer player, int frames)
    {
        var seen = new List<char>();
        var clock = Stopwatch.StartNew();
        while (player.Frame < frames && clock.Elapsed.TotalSeconds < 10)
        {
            world.Step();
            if (player.Texture is { } t && player.TextureVersion > 0)
            {
                var c = t.GetPixel(32, 18);
                var name = c.R > 0.7f && c.B < 0.3f ? 'r' : c.B > 0.7f && c.R < 0.3f ? 'b' : '?';
                if (seen.Count == 0 || seen[^1] != name)
                    seen.Add(name);
            }
            // at the pace of real time, as in the app: a decoder that falls behind then skips, and would hide colours
            Thread.Sleep(50);
        }
        return seen;
    }

    [Fact]
    public void A_looping_video_plays_its_frames_in_order_at_its_own_rate_and_starts_again()
    {
        var world = TestWorld.Create(dt: 0.05f);
        var player = world.CreateNode("Main Camera").AddComponent<VideoPlayer>();
        player.Url = RedThenBlue();
        player.IsLooping = true;
        world.Step();
        Assert.False(player.IsPlaying);
        Assert.Null(player.Texture);

        Assert.True(player.Play(), player.Error);
        Assert.Equal((64, 36), (player.Texture!.Width, player.Texture.Height));
        var seen = Watch(world, player, 16);
        Assert.Equal("rbr", string.Concat(seen.Take(3)));
        // 10 frames a second at 20 steps a second: never ahead of the video's time
        Assert.True(player.Frame <= world.Time.FrameCount / 2 + 2, $"{player.Frame} frames in {world.Time.FrameCount} steps");
        Assert.True(player.IsPlaying);

        world.Destroy(player.Node);
        world.Step();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_video_that_does_not_loop_stops_after_its_last_frame()
    {
        var world = TestWorld.Create(dt: 0.05f);
        var player = world.CreateNode("Main Camera").AddComponent<VideoPlayer>();
        player.Url = RedThenBlue();
        Assert.True(player.Play(), player.Error);
        var clock = Stopwatch.StartNew();
        while (player.IsPlaying && clock.Elapsed.TotalSeconds < 10)
        {
            world.Step();
            Thread.Sleep(2);
        }
        Assert.False(player.IsPlaying);
        Assert.Equal(10, player.Frame);
        Assert.True(player.Texture!.GetPixel(32, 18).B > 0.7f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing.mp4")]
    [InlineData("concat:/etc/hostname|/etc/hostname")]
    [InlineData("ftp://example.org/clip.mp4")]
    [InlineData("/etc/hostname")]
    public void An_address_that_is_no_video_file_or_web_link_does_not_play(string url)
    {
        var world = TestWorld.Create();
        var player = world.CreateNode("Main Camera").AddComponent<VideoPlayer>();
        player.Url = url;
        Assert.False(player.Play());
        Assert.False(player.IsPlaying);
        Assert.NotNull(player.Error);
    }
}

using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The real first screen, headless: F1 lays the shipped tutorial over the board, F1 again takes it away.</summary>
public sealed class TutorialKeyTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void F1_shows_the_tutorial_video_and_F1_again_takes_it_away()
    {
        var camera = _rig.App.World.Find(UxCamera.MainCameraName)!;
        Assert.Null(camera.GetComponent<VideoPlayer>());

        _rig.Run("key F1\nwait 5");
        var player = camera.GetComponent<VideoPlayer>();
        Assert.NotNull(player);
        Assert.True(player.IsPlaying, player.Error);
        Assert.True(player.IsLooping);
        Assert.Equal(0.5f, player.TargetCameraAlpha);

        _rig.Run("key F1\nwait 5");
        Assert.False(player.IsPlaying);
        Assert.Null(camera.GetComponent<VideoPlayer>());

        // and again: a new player
        _rig.Run("key F1\nwait 5");
        Assert.True(camera.GetComponent<VideoPlayer>() is { IsPlaying: true });
    }
}

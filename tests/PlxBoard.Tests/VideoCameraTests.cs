/*
 * Starts the tutorial video through a state machine call and checks the VideoPlayer this puts on
 * the main camera. Each test gets its own rig, built from the definitions text below, and reads
 * the player back from the camera's node. One test follows real playback and a restart, the other
 * gives addresses that cannot be played.
 */
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The tutorial video on the main camera, started from the real definitions (headless: decoded, not drawn).</summary>
public sealed class VideoCameraTests : IDisposable
{
    private static readonly string s_definitions = "variables:\n  CaseResult: 0\n" + CosmosRig.ProbeMachine(new Dictionary<string, string[]>
    {
        ["Tutorial"] = ["{ UxVideoSetCamera_strF: \"tutorial\" }"],
    });

    private readonly CosmosRig _rig = new(s_definitions, ["CosmosProbe"]);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up afresh on each read, and null until the first call has added the component.
    /// </summary>
    private VideoPlayer? Player => _rig.Node(UxCamera.MainCameraName).GetComponent<VideoPlayer>();

    [Fact]
    public void The_shipped_tutorial_plays_half_transparent_and_looping_on_the_main_camera_and_a_second_call_restarts_it()
    {
        Assert.Null(Player);
        Assert.Equal(1, _rig.Call("Tutorial"));
        var player = Player!;
        Assert.True(player.IsPlaying, player.Error);
        Assert.Equal((0.5f, true), (player.TargetCameraAlpha, player.IsLooping));
        Assert.Equal(Path.Combine(_rig.ContentPath, "assets", "video", "tutorial.mp4"), player.Url);
        Assert.Equal((640, 360), (player.Texture!.Width, player.Texture.Height));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits at most 10 seconds of real time, so a stalled video fails at the check below
        // instead of hanging the run.
        while (player.Frame < 3 && clock.Elapsed.TotalSeconds < 10)
        {
            _rig.Frames(1);
            Thread.Sleep(20);
        }
        Assert.True(player.Frame >= 3, $"{player.Frame} frames shown");

        Assert.Equal(1, _rig.Call("Tutorial"));
        // The second call reuses the component and rewinds it to frame 0.
        Assert.Same(player, Assert.Single(_rig.Node(UxCamera.MainCameraName).Components.OfType<VideoPlayer>()));
        Assert.Equal(0, player.Frame);
        Assert.Equal(0, UxCamera.UxVideoSetCamera_strF(0, 0, 0, 0));
    }

    [Theory]
    [InlineData("../../../../../../etc/hostname")]
    [InlineData("assets/video/missing.mp4")]
    [InlineData("")]
    public void An_address_outside_the_app_s_folders_or_without_a_video_is_logged_and_nothing_plays(string address)
    {
        _rig.Globals.set_string(UxCamera.TutorialVideoVariable, address);
        // The call still gives 1 for a bad address: the failure shows in the player's state and in
        // the log.
        Assert.Equal(1, _rig.Call("Tutorial"));
        Assert.False(Player!.IsPlaying);
        Assert.Contains(_rig.Log, l => l.Contains("cannot be played"));
    }
}

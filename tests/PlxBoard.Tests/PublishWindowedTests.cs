/*
 * Publishes a board from a real 1280 × 720 window and checks the thumbnail that the archive stores
 * for it. The rig runs the publish handlers by probe name: PublishFields before the texts are
 * filled in, PublishStart to send, PublishResult once an outcome is waiting. The session needs its
 * address and token before the first of these calls. The stored row then leads to the image.
 */
using Host;
using Host.Raylib;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The thumbnail of a board published from a real window: the drawn frame read back, its middle at 64 × 64.</summary>
[Trait("Category", "Windowed")]
public sealed class PublishWindowedTests
{
    private static readonly string s_definitions = "variables:\n  CaseResult: 0\n" + CosmosRig.ProbeMachine(new Dictionary<string, string[]>
    {
        ["PublishFields"] = ["UxPublishFieldsShow_nF"],
        ["PublishStart"] = ["UxPublishStart_nF"],
        ["PublishResult"] = ["UxPublishResult_nF"],
    });

    [WindowedFact(inProcess: true)]
    public async Task The_thumbnail_is_the_pitch_as_the_window_drew_it()
    {
        using var display = VirtualDisplay.Start();
        await using var archive = await PublishArchive.Start();
        var token = await archive.User("win");
        using var window = new RaylibWindow(1280, 720, "PlxBoard publish test");
        using var renderer = new RaylibRenderer();
        using var rig = new CosmosRig(s_definitions, ["CosmosProbe"], renderer: renderer);
        ArchiveSession.Address = archive.Address;
        ArchiveSession.SignIn(token);
        var panel = PublishController.ms_Current!;
        Assert.Equal(1, rig.Call("PublishFields"));
        panel.inpTitle!.Text = "From the window";
        panel.inpHome!.Text = "Lions";
        panel.inpAway!.Text = "Tigers";

        Assert.Equal(1, rig.Call("PublishStart"));
        // the next frame drawn is read back and the board sent; the app stands still while the server checks it
        for (var i = 0; i < 10 && !rig.Log.Any(l => l.StartsWith("[info] Publish: 'From the window'")); i++)
            rig.Frames(1);
        // No frames run in this loop, so the outcome has to arrive without the app being stepped.
        // The deadline turns a lost answer into a failure after 30 s instead of a hang.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!PublishController.OutcomeWaiting)
        {
            Assert.True(DateTime.UtcNow < until, "no outcome of the publishing");
            Thread.Sleep(10);
        }
        Assert.Equal(1, rig.Call("PublishResult"));
        Assert.Equal("Published", panel.txtMessage!.Text);

        var row = Assert.Single((await archive.Get("/archive/mine", token)).GetProperty("records").EnumerateArray());
        var path = row.GetProperty("GameListFilepath").GetString()!;
        // The thumbnail's address is derived from the scene's path: "x.scene" is fetched as
        // "/files/x_64.jpg".
        var thumb = Imaging.Decode(await archive.Http.GetByteArrayAsync("/files/" + path.Replace(".scene", "_64.jpg")));
        Assert.Equal((64, 64), (thumb!.Width, thumb.Height));
        // beside the halfway line and the centre circle
        var middle = thumb.GetPixel(20, 32);
        // Only the order of the channels is compared, because JPEG compression and scaling shift
        // exact colours.
        Assert.True(middle.G > middle.R && middle.G > middle.B, $"no pitch green in the middle: {middle}");
    }
}

/*
 * Calls the banner functions of AdManager with engine events and checks what they do to the log,
 * the node Canvas/Banner and the height of the scrolled content. BannerSet packs a show (1) or a
 * hide (0) into an event, and the tests read the outcome from the SignInApp's log and world. The
 * archive host supplies the text, which arrives some frames after the request, so the tests run
 * frames until the view shows it. ArchiveSession.Address is static, and the first test sets it by
 * hand to make an archive reachable after a start without one.
 */
using Host;
using Host.UI;

namespace PlxBoard.Tests;

/// <summary>The house banner from the archive at the bottom of the screen, through "AdmobBannerSet_nF".</summary>
public sealed class BannerTests
{
    /// <summary>
    /// The value travels under the function's own name as key, and the function gets the event's
    /// structure value as its first argument. An event without that key makes the function return
    /// 0, as the first test checks at its end.
    /// </summary>
    private static int BannerSet(int _n)
    {
        var b = StateManager.create_event("BannerProbe")!;
        b.set_int("AdmobBannerSet_nF", _n);
        return AdManager.AdmobBannerSet_nF(b.m_pDStructureValue, 0, 0, 0);
    }

    private static float ContentHeight() => NewUIController.instance!.rtTrContents!.SizeDelta.Y;

    private static int Count(SignInApp _app, string _strLine) => _app.Log.Count(l => l == "[info] " + _strLine);

    [Fact]
    public async Task Hide_before_any_banner_changes_nothing_and_two_shows_make_one_banner_with_two_requests()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        // no archive when the app starts: the start's show finds nothing to show
        using var app = new SignInApp(null);
        Assert.Equal(1, Count(app, "banner==null"));
        Assert.Null(AdManager.banner);
        var height = ContentHeight();

        // The hide logs a second "banner==null" and still returns 1: the result says that the
        // parameter was found, not that a banner exists.
        Assert.Equal(1, BannerSet(0));
        Assert.Equal(2, Count(app, "banner==null"));
        Assert.Equal(height, ContentHeight());
        Assert.Null(app.World.Find("Canvas/Banner"));

        ArchiveSession.Address = archive.Address;
        Assert.Equal(1, BannerSet(1));
        Assert.Equal(1, BannerSet(1));
        Assert.Equal(1, Count(app, "banner==create"));
        Assert.Equal(2, AdManager.banner!.nRequests);
        var node = app.World.Find("Canvas/Banner")!;
        Assert.Equal(new System.Numerics.Vector2(320, 50), node.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(0f, node.GetComponent<RectTransform>()!.AnchorMin.Y);
        var view = node.GetComponent<BannerView>()!;
        Assert.True(app.FramesUntil(() => view.Text == "PlxBoard archive"), "banner text: " + view.Text);

        // Hiding keeps the node but deactivates it and takes the content height to 0. The next
        // show must bring back the height measured at the start.
        Assert.Equal(1, BannerSet(0));
        Assert.Equal(1, Count(app, "banner==hide"));
        Assert.False(node.ActiveSelf);
        Assert.Equal(0f, ContentHeight());
        Assert.Equal(1, BannerSet(1));
        Assert.True(node.ActiveSelf);
        Assert.Equal(height, ContentHeight());

        // the adaptive height for the 1280 pixels wide screen; no parameter, no line
        var b = StateManager.create_event("BannerProbe")!;
        // The call without a parameter has to stay silent: the log check below expects exactly one
        // height line from the two calls.
        Assert.Equal(0, AdManager.AdmobBannerHeightGet_nF(b.m_pDStructureValue, 0, 0, 0));
        b.set_int("AdmobBannerHeightGet_nF", 1);
        Assert.Equal(1, AdManager.AdmobBannerHeightGet_nF(b.m_pDStructureValue, 0, 0, 0));
        Assert.Equal(["Height:90"], app.Log.Where(l => l.StartsWith("[info] Height:", StringComparison.Ordinal)).Select(l => l["[info] ".Length..]));
        Assert.Equal(0, AdManager.AdmobBannerSet_nF(StateManager.create_event("BannerProbe")!.m_pDStructureValue, 0, 0, 0));
    }

    [Fact]
    public async Task The_app_starts_with_the_featured_play_or_the_clubs_announcement_and_a_test_device_gets_a_test_banner()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        using (var app = new SignInApp(archive.Address))
        {
            await SignInFlow.SignUpAsync(app, archive, "rosa");
            using var m = new HttpRequestMessage(HttpMethod.Post, "/archive/scenes") { Content = PlxArchive.Tests.ArchiveHost.Form("Low block") };
            m.Headers.Authorization = new("Bearer", ArchiveSession.Token);
            Assert.Equal(System.Net.HttpStatusCode.Created, (await archive.Http.SendAsync(m)).StatusCode);
            Assert.Equal(1, BannerSet(1));
            var view = app.World.Find("Canvas/Banner")!.GetComponent<BannerView>()!;
            Assert.True(app.FramesUntil(() => view.Text == "Featured play: Low block (Lions - Tigers)"), "banner text: " + view.Text);
        }

        await archive.StopAsync();
        // The text is changed while the archive is stopped, and the second app starts once it is
        // up again.
        archive.Settings["Archive:BannerText"] = "Training moved to Thursday";
        await archive.StartAgainAsync();
        // The settings file has to lie in the data folder before the app starts, hence the
        // callback.
        using var again = new SignInApp(archive.Address, before: data => File.WriteAllText(Path.Combine(data, AdSettings.FileName),
            "{\"adAppId\":\"club-7\",\"bannerAdUnitId\":\"bottom-7\",\"testDevices\":[\"" + TestDevice(data) + "\"]}"));
        Assert.True(again.Logged("AppID club-7"));
        Assert.True(again.Logged("Ozm:Start - club-7"));
        var shown = again.World.Find("Canvas/Banner")!.GetComponent<BannerView>()!;
        Assert.True(again.FramesUntil(() => shown.Text == "Test banner: Training moved to Thursday"), "banner text: " + shown.Text);
    }

    /// <summary>
    /// The device id is computed from the app's own data folder, so the id listed in the settings
    /// matches the running app and gives the "Test banner: " prefix.
    /// </summary>
    private static string TestDevice(string _strData) => new DesktopPlatform(_strData, _strData).DeviceUniqueId;
}

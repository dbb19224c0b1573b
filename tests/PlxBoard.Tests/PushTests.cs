/*
 * Runs a real archive host and the app side by side and follows a like from the HTTP request to
 * the toast on screen. The app signs up as the owner of a scene, while other accounts exist only
 * as HTTP clients with their own tokens. Before a like is sent, the tests wait until the hub
 * counts the owner's stream as connected. The app advances only while frames are run, so waits on
 * it go through FramesUntil.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using PlxArchive.Push;
using PlxArchive.Tests;

namespace PlxBoard.Tests;

/// <summary>Push messages from the real archive to the running app: a like becomes a note on screen.</summary>
public sealed class PushTests
{
    /// <summary>
    /// Registers and logs in over plain HTTP and hands back the bearer token, so the app stays
    /// signed in as its own user.
    /// </summary>
    private static async Task<string> AccountAsync(SignInArchiveHost _archive, string _strName)
    {
        var c = new { userName = _strName, password = SignInFlow.Password };
        Assert.True((await _archive.Http.PostAsJsonAsync("/account/register", c)).IsSuccessStatusCode);
        var login = await _archive.Http.PostAsJsonAsync("/account/login", c);
        return (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
    }

    private static async Task<HttpStatusCode> SendAsync(SignInArchiveHost _archive, HttpMethod _method, string _strPath, string _strToken,
        HttpContent? _content = null)
    {
        // Disposing the request also disposes its content, so a caller cannot use the content
        // again after this call.
        using var m = new HttpRequestMessage(_method, _strPath) { Content = _content };
        m.Headers.Authorization = new("Bearer", _strToken);
        return (await _archive.Http.SendAsync(m)).StatusCode;
    }

    /// <summary>Frames run until the note shows the text; the time it took.</summary>
    private static TimeSpan ToastWithin(SignInApp _app, string _strText, double _fSeconds)
    {
        var watch = Stopwatch.StartNew();
        // Arguments are evaluated left to right, so the failure text shows the toast as it stands
        // after the wait has ended.
        Assert.True(_app.FramesUntil(() => _app.Toast() == _strText, _fSeconds), $"no note \"{_strText}\"; on screen: {_app.Toast()}");
        return watch.Elapsed;
    }

    [Fact]
    public async Task A_like_on_the_users_scene_reaches_the_app_as_a_note_also_after_the_archive_restarts()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        using var app = new SignInApp(archive.Address);
        await SignInFlow.SignUpAsync(app, archive, "jana");
        var owner = await archive.Service<PushStore>().UserIdAsync("jana");

        // the installation registered and its token reached the definitions
        Assert.True(app.FramesUntil(() => !string.IsNullOrEmpty(app.Global("DeviceTokenId"))), "no ClientDeviceTokenSet");
        // A like sent before the stream is open could miss the app, so the test holds here until
        // the hub counts one connection for the owner.
        Assert.True(app.FramesUntil(() => archive.Service<PushHub>().Connected(owner!) == 1), "the app's stream did not open");

        using var form = ArchiveHost.Form("Corner routine");
        using (var m = new HttpRequestMessage(HttpMethod.Post, "/archive/scenes") { Content = form })
        {
            m.Headers.Authorization = new("Bearer", ArchiveSession.Token);
            Assert.Equal(HttpStatusCode.Created, (await archive.Http.SendAsync(m)).StatusCode);
        }
        var fan = await AccountAsync(archive, "karl");
        // Relies on the scene uploaded above having ID 1, the first in this fresh archive; the log
        // line checked below shows the same ID.
        Assert.Equal(HttpStatusCode.OK, await SendAsync(archive, HttpMethod.Put, "/archive/scenes/1/like", fan));
        // The stopwatch bounds the real time as well, whatever clock FramesUntil counts by.
        Assert.True(ToastWithin(app, "Like: karl likes \"Corner routine\"", 2) < TimeSpan.FromSeconds(2));
        Assert.True(app.Logged("Received:karl likes \"Corner routine\" {GameListSceneID=1, GameListFilepath="));

        // the server goes away and comes back: the app opens its stream again and gets the next message
        await archive.StopAsync();
        app.Frames(30);
        await archive.StartAgainAsync();
        Assert.True(app.FramesUntil(() => archive.Service<PushHub>().Connected(owner!) == 1, 40), "the app did not reconnect");
        // A new name gives a new toast text, so karl's earlier note cannot satisfy the check.
        var other = await AccountAsync(archive, "lena");
        Assert.Equal(HttpStatusCode.OK, await SendAsync(archive, HttpMethod.Put, "/archive/scenes/1/like", other));
        ToastWithin(app, "Like: lena likes \"Corner routine\"", 2);

        // signed out with the settings panel's button: the user's notes stop and the stream closes
        app.Run("click Canvas/SettingPanel/SignIn\nwait 2");
        Assert.False(ArchiveSession.SignedIn);
        var third = await AccountAsync(archive, "mila");
        Assert.Equal(HttpStatusCode.OK, await SendAsync(archive, HttpMethod.Put, "/archive/scenes/1/like", third));
        // A passing run waits out the full 2 s here. The like itself was answered with OK, so only
        // its delivery to the signed-out app is ruled out.
        Assert.False(app.FramesUntil(() => app.Toast() == "Like: mila likes \"Corner routine\"", 2));
        Assert.True(app.FramesUntil(() => archive.Service<PushHub>().Connected(owner!) == 0), "the stream stayed open");
    }

    [Fact]
    public async Task Quitting_the_app_closes_its_stream_and_listener()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        string? owner;
        // The inner block disposes the app while the archive keeps running, so the closed stream
        // is the app's doing and not the host's.
        using (var app = new SignInApp(archive.Address))
        {
            await SignInFlow.SignUpAsync(app, archive, "mona");
            owner = await archive.Service<PushStore>().UserIdAsync("mona");
            Assert.True(app.FramesUntil(() => archive.Service<PushHub>().Connected(owner!) == 1));
        }
        // With the app gone there are no frames to run, so the hub is polled for up to 5 s and the
        // assertion after the loop decides.
        var end = DateTime.UtcNow.AddSeconds(5);
        while (archive.Service<PushHub>().Connected(owner!) != 0 && DateTime.UtcNow < end)
            await Task.Delay(20);
        Assert.Equal(0, archive.Service<PushHub>().Connected(owner!));
        var port = archive.Address.Port;
        // Looks at the system's own connection table for sockets whose remote end is the archive's
        // port. Only established ones count, so a socket lingering in TIME_WAIT does not fail the
        // test.
        Assert.DoesNotContain(System.Net.NetworkInformation.IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpConnections(),
            c => c.RemoteEndPoint.Port == port && c.State == System.Net.NetworkInformation.TcpState.Established);
    }
}

using System.Net;
using System.Web;
using PlxArchive.Tests;

namespace PlxBoard.Tests;

/// <summary>
/// Sign-in against the real archive on loopback: the Sign in button opens the authorization address in the
/// browser (recorded, not a real browser), the test signs in on the archive's page as a user would, the redirect
/// reaches the app's loopback listener, and the definitions get the profile.
/// </summary>
public sealed class SignInTests
{
    private static Task<AuthPageBrowser.Step> SignUpOnPageAsync(AuthPageBrowser _b, Uri _link, string _strName) =>
        SignInFlow.SignUpOnPageAsync(_b, _link, _strName);

    private static Task<HttpStatusCode> DeliverAsync(Uri _redirect) => SignInFlow.DeliverAsync(_redirect);

    private static void SignInButton(SignInApp _app) => SignInFlow.SignInButton(_app);

    [Fact]
    public async Task The_sign_in_button_signs_up_through_the_browser_and_the_definitions_get_the_profile()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        using var app = new SignInApp(archive.Address);
        SignInButton(app);
        var link = app.OpenedLink();
        Assert.StartsWith(archive.Address.AbsoluteUri + "connect/authorize?", link.AbsoluteUri);
        var q = HttpUtility.ParseQueryString(link.Query);
        Assert.Equal("S256", q["code_challenge_method"]);
        var redirect = new Uri(q["redirect_uri"]!);
        Assert.Equal("127.0.0.1", redirect.Host);

        using var browser = new AuthPageBrowser(archive.Address);
        var done = await SignUpOnPageAsync(browser, link, "hana");
        Assert.NotNull(done.Leaving);
        Assert.Equal(redirect.Authority, done.Leaving!.Authority);
        var delivered = Task.Run(() => DeliverAsync(done.Leaving));
        Assert.True(app.FramesUntil(() => app.Global("SnsUserName") == "hana"), "no SnsFacebookLoginSuccess");
        Assert.Equal(HttpStatusCode.OK, await delivered);

        var me = await archive.Service<PlxArchive.Auth.AccountEmail>().GetAsync(ArchiveUserId(archive, "hana"));
        Assert.Equal("hana@club.example", me);
        Assert.Equal("hana@club.example", app.Global("SnsUserEmail"));
        Assert.Equal("FA_" + ArchiveUserId(archive, "hana"), app.Global("SnsUserID"));
        Assert.True(ArchiveSession.SignedIn);
        Assert.True(app.FramesUntil(() => app.Toast() == "Signed in to the archive"));

        // the token opens the archive's "mine"
        using var mine = new HttpRequestMessage(HttpMethod.Get, new Uri(archive.Address, "archive/mine"));
        mine.Headers.Authorization = new("Bearer", ArchiveSession.Token);
        Assert.Equal(HttpStatusCode.OK, (await archive.Http.SendAsync(mine)).StatusCode);
    }

    private static string ArchiveUserId(SignInArchiveHost _archive, string _strName) =>
        _archive.Service<PlxArchive.Push.PushStore>().UserIdAsync(_strName).GetAwaiter().GetResult()!;

    [Fact]
    public async Task Cancel_wrong_password_a_forged_state_and_a_replayed_redirect_sign_no_one_in()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        using var app = new SignInApp(archive.Address);

        // a first sign-in makes the account
        SignInButton(app);
        Uri first;
        using (var b = new AuthPageBrowser(archive.Address))
        {
            first = (await SignUpOnPageAsync(b, app.OpenedLink(), "ivan")).Leaving!;
            var delivered = Task.Run(() => DeliverAsync(first));
            Assert.True(app.FramesUntil(() => app.Global("SnsUserName") == "ivan"));
            await delivered;
        }
        // the button signs out, then in again
        app.Run("click Canvas/SettingPanel/SignIn\nwait 2\nclick Canvas/SettingPanel/SignIn\nwait 2");
        Assert.Equal("", app.Global("SnsUserName"));
        var link = app.OpenedLink();
        var listener = new Uri(HttpUtility.ParseQueryString(link.Query)["redirect_uri"]!);
        // the first sign-in's redirect replayed to the new sign-in's listener is refused
        Assert.Equal(HttpStatusCode.BadRequest, await Task.Run(() => DeliverAsync(new UriBuilder(listener) { Query = first.Query.TrimStart('?') }.Uri)));

        // wrong password: the page says so and nothing reaches the app; then the user cancels
        using (var b = new AuthPageBrowser(archive.Address))
        {
            var page = await b.OpenAsync(link);
            var wrong = await b.SubmitAsync(page, "signin", ("userName", "ivan"), ("password", "Password124"));
            Assert.Null(wrong.Leaving);
            Assert.Contains("Wrong user name or password.", wrong.Html);

            // a redirect with another state is refused, and the wait goes on
            var forged = new UriBuilder(listener) { Query = "code=stolen&state=other" }.Uri;
            Assert.Equal(HttpStatusCode.BadRequest, await DeliverAsync(forged));

            var cancelled = await b.SubmitAsync(wrong, "cancel");
            Assert.Equal(HttpStatusCode.OK, await Task.Run(() => DeliverAsync(cancelled.Leaving!)));
        }
        Assert.True(app.FramesUntil(() => app.Logged("User cancelled login")));
        Assert.True(app.FramesUntil(() => app.Toast() == "Not signed in"));
        Assert.Equal("", app.Global("SnsUserName"));
    }
}

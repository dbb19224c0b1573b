/*
 * Plays both the user's browser and the client app against the archive's OAuth endpoints. A test
 * makes a random verifier, opens the authorization address that carries its hash, submits the
 * sign-in form through AuthPageBrowser and reads the code from the redirect that leaves the
 * archive. It then redeems the code with the same verifier and redirect at the token endpoint. The
 * tests share one host through the class fixture, so those that sign up take a user name of their
 * own.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace PlxArchive.Tests;

/// <summary>The archive as authorization server: code with PKCE, the sign-in page, tokens, refresh and the profile.</summary>
public sealed class AuthFlowTests(ArchiveHost _host) : IClassFixture<ArchiveHost>
{
    private const string Client = "plxboard";
    /// <summary>
    /// Nothing has to listen here: AuthPageBrowser does not request an address outside the
    /// archive's authority but hands it back as Leaving.
    /// </summary>
    private const string Redirect = "http://127.0.0.1:49152/callback";

    /// <summary>
    /// 32 random bytes encode to 43 characters without padding, the shortest verifier PKCE allows.
    /// </summary>
    private static string Verifier() => WebEncoders.Base64UrlEncode(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// S256 hashes the ASCII text of the verifier, not the 32 bytes behind it; the server repeats
    /// this on the code_verifier it gets and compares.
    /// </summary>
    private static string Challenge(string _strVerifier) => WebEncoders.Base64UrlEncode(SHA256.HashData(Encoding.ASCII.GetBytes(_strVerifier)));

    /// <summary>
    /// AddQueryString escapes the values, so the redirect address survives as one parameter. The
    /// offline_access scope asks for the refresh token that the first test uses.
    /// </summary>
    private Uri Authorize(string _strVerifier, string _strRedirect = Redirect, string _strState = "st4te") => new(_host.Http.BaseAddress!,
        QueryHelpers.AddQueryString("/connect/authorize", new Dictionary<string, string?>
        {
            ["client_id"] = Client, ["response_type"] = "code", ["redirect_uri"] = _strRedirect, ["state"] = _strState,
            ["scope"] = "openid profile email offline_access", ["code_challenge"] = Challenge(_strVerifier), ["code_challenge_method"] = "S256",
        }));

    /// <summary>
    /// The browser and its cookies are dropped at the end, so a later CodeAsync starts signed out.
    /// The verifier is not kept either, as this code is never redeemed.
    /// </summary>
    private async Task SignUpAsync(string _strName)
    {
        using var b = new AuthPageBrowser(_host.Http.BaseAddress!);
        var page = await b.OpenAsync(Authorize(Verifier()));
        // The link's query is HTML-encoded in the page; without turning &amp; back into & its
        // parameters would arrive under wrong names.
        var signUp = await b.OpenAsync(new Uri(page.Address, System.Text.RegularExpressions.Regex.Match(page.Html, "href=\"([^\"]*signup[^\"]*)\"").Groups[1].Value.Replace("&amp;", "&")));
        var done = await b.SubmitAsync(signUp, "signin", ("userName", _strName), ("email", _strName + "@club.example"), ("password", "Password123"));
        // Leaving is set only by a redirect out of the archive, so a sign-up that shows a page
        // again fails here.
        Assert.NotNull(done.Leaving);
    }

    /// <summary>Signs in on the page and gives the redirect the archive sends back to the app.</summary>
    private async Task<Uri> CodeAsync(string _strName, string _strVerifier, string _strPassword = "Password123")
    {
        using var b = new AuthPageBrowser(_host.Http.BaseAddress!);
        var page = await b.OpenAsync(Authorize(_strVerifier));
        // With an empty cookie jar the archive has to ask for credentials rather than redirect at
        // once.
        Assert.Contains("Sign in", page.Html);
        var done = await b.SubmitAsync(page, "signin", ("userName", _strName), ("password", _strPassword));
        // The page's HTML goes into the exception because it holds the archive's own message about
        // the refused sign-in.
        return done.Leaving ?? throw new InvalidOperationException("no redirect: " + done.Html);
    }

    private static Dictionary<string, string> Query(Uri _u) =>
        QueryHelpers.ParseQuery(_u.Query).ToDictionary(kv => kv.Key, kv => kv.Value.ToString());

    /// <summary>
    /// Gives the raw response so that callers can check refusals as well. No client secret is sent;
    /// the verifier is what ties the caller to the authorization request.
    /// </summary>
    private async Task<HttpResponseMessage> RedeemAsync(string _strCode, string _strVerifier, string _strRedirect = Redirect) =>
        await _host.Http.PostAsync("/connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["client_id"] = Client, ["code"] = _strCode, ["redirect_uri"] = _strRedirect,
            ["code_verifier"] = _strVerifier,
        }));

    [Fact]
    public async Task A_user_signs_up_and_in_on_the_page_and_the_code_buys_tokens_that_the_api_accepts()
    {
        await SignUpAsync("erin");
        // Kept in a variable because the authorization and the redemption must use the same one.
        var verifier = Verifier();
        var back = await CodeAsync("erin", verifier);
        Assert.Equal("127.0.0.1:49152", back.Authority);
        Assert.Equal("/callback", back.AbsolutePath);
        var q = Query(back);
        Assert.Equal("st4te", q["state"]);

        var tokens = await (await RedeemAsync(q["code"], verifier)).Content.ReadFromJsonAsync<JsonElement>();
        var access = tokens.GetProperty("access_token").GetString()!;
        Assert.True(tokens.TryGetProperty("refresh_token", out _));

        var me = await _host.GetJsonAsync("/connect/userinfo", access);
        Assert.Equal("erin", me.GetProperty("name").GetString());
        Assert.Equal("erin@club.example", me.GetProperty("email").GetString());
        Assert.False(string.IsNullOrEmpty(me.GetProperty("sub").GetString()));

        // publishing, likes and "mine" take the token, and a list open to all sees its user
        var row = await _host.PublishAsync(access, "Erin's corner");
        // No other test on this shared host publishes, so records[0] in the lists below is this
        // scene.
        var id = row.GetProperty("GameListSceneID").GetInt32();
        Assert.Equal(HttpStatusCode.OK, (await _host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", access)).StatusCode);
        var mine = await _host.GetJsonAsync("/archive/mine", access);
        Assert.Equal(1, mine.GetProperty("records")[0].GetProperty("dbcolumn_likebymy").GetInt32());
        var latest = await _host.GetJsonAsync("/archive/latest", access);
        Assert.Equal(1, latest.GetProperty("records")[0].GetProperty("dbcolumn_likebymy").GetInt32());

        // The new access token is proven by using it on a route that needs a user, not just by its
        // presence.
        var refreshed = await _host.Http.PostAsync("/connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token", ["client_id"] = Client, ["refresh_token"] = tokens.GetProperty("refresh_token").GetString()!,
        }));
        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
        var again = (await refreshed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString();
        Assert.Equal(HttpStatusCode.OK, (await _host.SendAsync(HttpMethod.Get, "/archive/mine", again)).StatusCode);
    }

    [Fact]
    public async Task A_code_is_good_once_for_its_verifier_and_redirect()
    {
        await SignUpAsync("frank");
        var verifier = Verifier();
        var code = Query(await CodeAsync("frank", verifier))["code"];

        // stolen: without the app's verifier, or for another redirect, it buys nothing
        Assert.Equal(HttpStatusCode.BadRequest, (await RedeemAsync(code, Verifier())).StatusCode);
        // A fresh code leaves the redirect as the only mismatch; with the first code, the earlier
        // failed attempt could be the cause of the refusal.
        var other = Verifier();
        var code2 = Query(await CodeAsync("frank", other))["code"];
        Assert.Equal(HttpStatusCode.BadRequest, (await RedeemAsync(code2, other, "http://127.0.0.1:49153/other")).StatusCode);

        // The first redemption must succeed, so that the refusal of the identical second one can
        // only come from the reuse.
        var third = Verifier();
        var code3 = Query(await CodeAsync("frank", third))["code"];
        Assert.Equal(HttpStatusCode.OK, (await RedeemAsync(code3, third)).StatusCode);
        // replayed
        Assert.Equal(HttpStatusCode.BadRequest, (await RedeemAsync(code3, third)).StatusCode);
    }

    [Fact]
    public async Task Wrong_password_stays_on_the_page_and_cancel_sends_access_denied()
    {
        await SignUpAsync("gina");
        using var b = new AuthPageBrowser(_host.Http.BaseAddress!);
        var page = await b.OpenAsync(Authorize(Verifier()));
        var wrong = await b.SubmitAsync(page, "signin", ("userName", "gina"), ("password", "Password124"));
        Assert.Null(wrong.Leaving);
        Assert.Contains("Wrong user name or password.", wrong.Html);
        // Cancels from the page shown after the failed attempt, so that page must still carry the
        // pending authorization request, including its state. No user name or password is needed.
        var cancelled = await b.SubmitAsync(wrong, "cancel");
        var q = Query(cancelled.Leaving!);
        Assert.Equal("access_denied", q["error"]);
        Assert.Equal("st4te", q["state"]);
        Assert.False(q.ContainsKey("code"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:49152/elsewhere")]
    [InlineData("http://attacker.example/callback")]
    [InlineData("http://localhost:49152/callback")]
    public async Task An_authorization_for_an_unregistered_redirect_never_reaches_it(string _strRedirect)
    {
        using var b = new AuthPageBrowser(_host.Http.BaseAddress!);
        var step = await b.OpenAsync(Authorize(Verifier(), _strRedirect));
        // The error has to be answered by the archive itself, since a redirect would already
        // deliver something to the unregistered address.
        Assert.Null(step.Leaving);
        Assert.Equal(HttpStatusCode.BadRequest, step.Status);
    }

    [Fact]
    public async Task The_page_sends_the_browser_back_only_to_the_authorization_endpoint()
    {
        using var b = new AuthPageBrowser(_host.Http.BaseAddress!);
        var page = await b.OpenAsync(Authorize(Verifier()));
        // Swaps the return address inside the real page, while the copied Step keeps its own
        // address and the browser its cookies, so the rest of the form stays genuine.
        var html = page.Html.Replace(WebUtility.HtmlEncode("/connect/authorize?"), "https://attacker.example/?");
        var step = await b.SubmitAsync(page with { Html = html }, "signin", ("userName", "x"), ("password", "y"));
        Assert.Null(step.Leaving);
        Assert.Equal(HttpStatusCode.BadRequest, step.Status);
        // The same rule holds when the page is merely opened, before a form is sent.
        Assert.Equal(HttpStatusCode.BadRequest, (await b.OpenAsync(new Uri(_host.Http.BaseAddress!, "/connect/signin?returnUrl=https://attacker.example/"))).Status);
    }
}

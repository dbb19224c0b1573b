/*
 * Tests the archive's account endpoints over HTTP: registering, signing in, refreshing tokens, and
 * refusing changes without a valid token. The tests live in an abstract class, and its nested
 * classes run the same set once per database. Most requests go through the host's helpers, but a
 * test calls the endpoints directly where it expects a refusal, because the helpers assert
 * success. Expired tokens are made with the running server's own protectors, so nothing has to
 * wait for a lifetime to pass.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.BearerToken;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace PlxArchive.Tests;

/// <summary>
/// Being abstract it is not run itself; a test added here runs for both nested classes.
/// </summary>
public abstract class AccountTests(Backend _backend) : ArchiveTest(_backend)
{
    public sealed class OnSqlite() : AccountTests(Backend.Sqlite);

    public sealed class OnPostgres() : AccountTests(Backend.Postgres);

    [SkippableFact]
    public async Task Health_and_openapi_answer_without_an_account()
    {
        var health = await Host.Http.GetStringAsync("/health");
        Assert.Equal("Healthy", health);
        var api = await Host.GetJsonAsync("/openapi/v1.json");
        var paths = api.GetProperty("paths");
        // A route may be listed with or without a trailing slash, and either form is accepted.
        foreach (var p in new[] { "/archive/latest", "/archive/popular", "/archive/mine", "/archive/search", "/archive/scenes", "/account/login" })
            Assert.True(paths.TryGetProperty(p, out _) || paths.TryGetProperty(p + "/", out _), p);
    }

    [SkippableFact]
    public async Task Register_login_and_refresh()
    {
        await Host.UserAsync("carol");
        // Names are compared without regard to case, so "CAROL" clashes with the "carol"
        // registered above.
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.Http.PostAsJsonAsync("/account/register", new { userName = "CAROL", password = "Password123" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.Http.PostAsJsonAsync("/account/register", new { userName = "dave", password = "short" })).StatusCode);
        // The password is the accepted one, so the refusal is down to the characters in the name.
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.Http.PostAsJsonAsync("/account/register", new { userName = "../x", password = "Password123" })).StatusCode);
        // A wrong password and an unknown name get the same 401, so the status doesn't tell which
        // of the two was wrong.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/login", new { userName = "carol", password = "Password124" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/login", new { userName = "nobody", password = "Password123" })).StatusCode);

        var login = await (await Host.Http.PostAsJsonAsync("/account/login", new { userName = "carol", password = "Password123" })).Content.ReadFromJsonAsync<JsonElement>();
        var refresh = login.GetProperty("refreshToken").GetString();
        var again = await Host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = refresh });
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var token = (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString();
        // Using the new access token on a guarded path shows that refreshing gives a working
        // token, not just a 200.
        Assert.Equal(HttpStatusCode.OK, (await Host.SendAsync(HttpMethod.Get, "/archive/mine", token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = "garbage" })).StatusCode);
        // an access token is not a refresh token
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = token })).StatusCode);
        // A missing token counts as an invalid one: 401, not 400.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/refresh", new { })).StatusCode);
    }

    /// <summary>
    /// Method and path of the endpoints that need a signed-in user, reads of the user's own scenes
    /// included. Add a new guarded endpoint here to have it tried with each bad token.
    /// </summary>
    public static TheoryData<string, string> Guarded => new()
    {
        { "POST", "/archive/scenes" },
        { "PUT", "/archive/scenes/1" },
        { "DELETE", "/archive/scenes/1" },
        { "PUT", "/archive/scenes/1/like" },
        { "DELETE", "/archive/scenes/1/like" },
        { "GET", "/archive/mine" },
        { "GET", "/archive/mine/detail/1" },
    };

    [SkippableTheory]
    [MemberData(nameof(Guarded))]
    public async Task Changes_need_a_valid_token(string _strMethod, string _strPath)
    {
        var good = await Host.UserAsync("g" + Guid.NewGuid().ToString("N")[..8]);
        // Gives the last check a row that the refused requests must leave untouched.
        await Host.PublishAsync(good, "target");
        // Four ways to fail: no header, text that is no token, a real token with its last four
        // characters replaced, and a genuine one past its lifetime.
        foreach (var token in new string?[] { null, "not-a-token", good[..^4] + "AAAA", Expired(good, static o => o.BearerTokenProtector) })
        {
            // Made anew for each token, because SendAsync disposes the request and its content
            // with it. The form is complete, so the token is the only thing to refuse.
            var content = _strMethod == "POST" ? ArchiveHost.Form("x") : null;
            var r = await Host.SendAsync(new HttpMethod(_strMethod), _strPath, token, content);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        }
        // One "target" row with no likes shows that it was neither deleted, renamed nor liked.
        Assert.Single((await Host.GetJsonAsync("/archive/latest")).GetProperty("records").EnumerateArray(),
            r => r.GetProperty("GameListTitle").GetString() == "target" && r.GetProperty("dbcolumn_like").GetInt32() == 0);
    }

    [SkippableFact]
    public async Task An_expired_refresh_token_is_refused()
    {
        var c = new { userName = "erin", password = "Password123" };
        await Host.Http.PostAsJsonAsync("/account/register", c);
        var login = await (await Host.Http.PostAsJsonAsync("/account/login", c)).Content.ReadFromJsonAsync<JsonElement>();
        var refresh = login.GetProperty("refreshToken").GetString()!;
        Assert.Equal(HttpStatusCode.Unauthorized, (await Host.Http.PostAsJsonAsync("/account/refresh",
            new { refreshToken = Expired(refresh, static o => o.RefreshTokenProtector) })).StatusCode);
        // The unaltered token still works after the refusal, so the expiry alone caused the 401.
        Assert.Equal(HttpStatusCode.OK, (await Host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = refresh })).StatusCode);
    }

    /// <summary>The same token signed by the server's own keys, with its lifetime ended a minute ago.</summary>
    private string Expired(string _strToken, Func<BearerTokenOptions, ISecureDataFormat<AuthenticationTicket>> _protector)
    {
        // Options are kept per scheme name, so the protectors must be read from Identity's bearer
        // scheme to match those the server checks with.
        var options = Host.App.Services.GetRequiredService<IOptionsMonitor<BearerTokenOptions>>().Get(IdentityConstants.BearerScheme);
        // The selector has to fit the kind of token: Unprotect gives null for one that another
        // protector made.
        var ticket = _protector(options).Unprotect(_strToken)!;
        // The lifetime is stored inside the protected ticket, so it can only be changed by opening
        // the token and protecting it again.
        ticket.Properties.ExpiresUtc = DateTimeOffset.UtcNow.AddMinutes(-1);
        return _protector(options).Protect(ticket);
    }
}

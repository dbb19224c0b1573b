using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace PlxArchive.Tests;

public sealed class AccountTests(ArchiveHost _host) : IClassFixture<ArchiveHost>
{
    [Fact]
    public async Task Health_and_openapi_answer_without_an_account()
    {
        var health = await _host.Http.GetStringAsync("/health");
        Assert.Equal("Healthy", health);
        var api = await _host.GetJsonAsync("/openapi/v1.json");
        var paths = api.GetProperty("paths");
        foreach (var p in new[] { "/archive/latest", "/archive/popular", "/archive/mine", "/archive/search", "/archive/scenes", "/account/login" })
            Assert.True(paths.TryGetProperty(p, out _) || paths.TryGetProperty(p + "/", out _), p);
    }

    [Fact]
    public async Task Register_login_and_refresh()
    {
        await _host.UserAsync("carol");
        Assert.Equal(HttpStatusCode.BadRequest, (await _host.Http.PostAsJsonAsync("/account/register", new { userName = "CAROL", password = "Password123" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _host.Http.PostAsJsonAsync("/account/register", new { userName = "dave", password = "short" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _host.Http.PostAsJsonAsync("/account/register", new { userName = "../x", password = "Password123" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.Http.PostAsJsonAsync("/account/login", new { userName = "carol", password = "Password124" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.Http.PostAsJsonAsync("/account/login", new { userName = "nobody", password = "Password123" })).StatusCode);

        var login = await (await _host.Http.PostAsJsonAsync("/account/login", new { userName = "carol", password = "Password123" })).Content.ReadFromJsonAsync<JsonElement>();
        var refresh = login.GetProperty("refreshToken").GetString();
        var again = await _host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = refresh });
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var token = (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString();
        Assert.Equal(HttpStatusCode.OK, (await _host.SendAsync(HttpMethod.Get, "/archive/mine", token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = "garbage" })).StatusCode);
        // an access token is not a refresh token
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.Http.PostAsJsonAsync("/account/refresh", new { refreshToken = token })).StatusCode);
    }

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

    [Theory]
    [MemberData(nameof(Guarded))]
    public async Task Changes_need_a_valid_token(string _strMethod, string _strPath)
    {
        var good = await _host.UserAsync("g" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var token in new string?[] { null, "not-a-token", good[..^4] + "AAAA" })
        {
            var content = _strMethod == "POST" ? ArchiveHost.Form("x") : null;
            var r = await _host.SendAsync(new HttpMethod(_strMethod), _strPath, token, content);
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        }
    }
}

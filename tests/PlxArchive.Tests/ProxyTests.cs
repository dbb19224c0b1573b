using System.Net;
using System.Net.Http.Json;

namespace PlxArchive.Tests;

/// <summary>Behind a reverse proxy the per-address limits count the client's address, and only a named proxy is believed.</summary>
public abstract class ProxyTests(Backend _backend)
{
    public sealed class OnSqlite() : ProxyTests(Backend.Sqlite);

    public sealed class OnPostgres() : ProxyTests(Backend.Postgres);

    /// <summary>Sign-in attempts from the given forwarded address until one is refused; how many got through.</summary>
    private static async Task<int> AttemptsFrom(ArchiveHost _host, string _strForwardedFor)
    {
        for (var n = 0; n < 10; n++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/account/login")
            {
                Content = JsonContent.Create(new { userName = "nobody", password = "Password123" }),
            };
            request.Headers.Add("X-Forwarded-For", _strForwardedFor);
            using var answer = await _host.Http.SendAsync(request);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                return n;
        }
        return 10;
    }

    [SkippableTheory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public async Task The_limit_counts_the_forwarded_client_only_behind_a_trusted_proxy(bool _bTrusted, int _nSecondClient)
    {
        var settings = new Dictionary<string, string> { ["Archive:AccountPerMinute"] = "3" };
        if (_bTrusted)
            settings["Archive:TrustedProxies:0"] = "127.0.0.1";
        var host = ArchiveHost.With(_backend, settings);
        try
        {
            await host.StartAsync();
            Assert.Equal(3, await AttemptsFrom(host, "203.0.113.7"));
            // another client behind the proxy has its own window; without a trusted proxy the header is ignored
            Assert.Equal(_nSecondClient, await AttemptsFrom(host, "198.51.100.9"));
        }
        finally
        {
            await host.DisposeAsync();
        }
    }
}

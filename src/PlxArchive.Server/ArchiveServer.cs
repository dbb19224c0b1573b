using System.Net;
using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using PlxArchive.Endpoints;
using PlxArchive.Storage;

namespace PlxArchive;

/// <summary>Why an uploaded file does not open as a board, or null when it does.</summary>
public delegate string? SceneProblem(string _strFile);

/// <summary>Puts the archive server together: settings, storage, accounts, limits, logging and the endpoints.</summary>
public static class ArchiveServer
{
    /// <param name="_sceneProblem">The board reader that every published file must pass.</param>
    public static WebApplication Build(string[] _args, SceneProblem _sceneProblem)
    {
        var builder = WebApplication.CreateBuilder(_args);
        var options = builder.Configuration.GetSection(ArchiveOptions.Section).Get<ArchiveOptions>() ?? new ArchiveOptions();
        options.PostgresConnection ??= builder.Configuration.GetConnectionString("Archive");
        options.Check();
        var data = options.ResolvedDataFolder();
        Directory.CreateDirectory(data);
        var proxies = options.TrustedProxies.Select(static p => IPAddress.TryParse(p, out var ip) ? ip
            : throw new InvalidOperationException($"Archive:TrustedProxies: '{p}' is not an IP address")).ToArray();

        var s = builder.Services;
        s.AddSingleton(Options.Create(options));
        // made by the container so that it is disposed with the server
        s.AddSingleton(_ => new Database(options));
        s.AddSingleton<SceneStore>();
        s.AddSingleton(new FileStore(options));
        s.AddSingleton(_sceneProblem);

        s.AddDataProtection().PersistKeysToFileSystem(KeyFolder(data)).SetApplicationName("PlxArchive");
        s.AddAuthentication(IdentityConstants.BearerScheme)
            .AddBearerToken(IdentityConstants.BearerScheme, b => b.BearerTokenExpiration = TimeSpan.FromMinutes(options.TokenMinutes));
        s.AddAuthorization();
        s.AddIdentityCore<ArchiveUser>(i =>
            {
                i.Password.RequiredLength = 8;
                i.Password.RequireNonAlphanumeric = false;
                i.User.AllowedUserNameCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-._";
            })
            .AddSignInManager()
            .AddUserStore<UserStore>();

        Auth.ArchiveAuth.Add(s, options);
        s.AddSingleton<Auth.AccountEmail>();
        Push.ArchivePush.Add(s);

        s.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(SceneEndpoints.PublishPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.PublishPerMinute, Window = TimeSpan.FromMinutes(1) }));
            r.AddPolicy(AccountEndpoints.AccountPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.AccountPerMinute, Window = TimeSpan.FromMinutes(1) }));
        });
        s.AddHttpLogging(l =>
        {
            // method, path, status and time only: no headers (tokens), no bodies
            l.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            l.CombineLogs = true;
        });
        s.Configure<ForwardedHeadersOptions>(f =>
        {
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // only the proxies named in the settings are believed, not the framework's loopback default
            f.KnownProxies.Clear();
            f.KnownIPNetworks.Clear();
            foreach (var proxy in proxies)
                f.KnownProxies.Add(proxy);
        });
        s.AddHealthChecks().AddCheck<DatabaseHealth>("database");
        s.AddOpenApi();

        var app = builder.Build();
        try
        {
            Migrations.RunAsync(app.Services.GetRequiredService<Database>()).GetAwaiter().GetResult();
            Auth.ArchiveAuth.RegisterClientAsync(app.Services).GetAwaiter().GetResult();
        }
        catch
        {
            // a server that does not start still closes its connections
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }

        if (proxies.Length > 0)
            app.UseForwardedHeaders();
        app.UseHttpLogging();
        app.UseAuthentication();
        Auth.ArchiveAuth.UseTokens(app);
        app.UseAuthorization();
        app.UseRateLimiter();
        app.MapOpenApi();
        app.MapHealthChecks("/health");
        AccountEndpoints.Map(app);
        ListEndpoints.Map(app);
        SceneEndpoints.Map(app);
        Auth.ArchiveAuth.Map(app);
        Push.ArchivePush.Map(app);
        Banner.BannerEndpoints.Map(app);
        return app;
    }

    private sealed class DatabaseHealth(SceneStore _scenes) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext _context, CancellationToken _ct = default)
        {
            try
            {
                return await _scenes.PingAsync() ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("database");
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                return HealthCheckResult.Unhealthy("database unreachable", e);
            }
        }
    }

    /// <summary>
    /// The folder of the keys that sign the tokens. They are kept unencrypted (there is no key encryption here without a
    /// certificate), so on Unix only the server's own user may read the folder.
    /// </summary>
    private static DirectoryInfo KeyFolder(string _strData)
    {
        var path = Path.Combine(_strData, "keys");
        if (OperatingSystem.IsWindows())
            return Directory.CreateDirectory(path);
        var folder = Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // a folder made by an earlier run keeps its mode unless it is set again
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }
}

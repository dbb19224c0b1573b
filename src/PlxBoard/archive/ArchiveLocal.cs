using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using PlxArchive;

namespace PlxBoard;

/// <summary>
/// The archive started inside the app when no archive address is set: the archive server on 127.0.0.1 at a free
/// port, its data in the folder given (the app's "archive" folder), seeded with the example plays on its first start.
/// Made off the main thread; <see cref="DisposeAsync"/> stops it and lets go of its sockets, threads and database.
/// </summary>
public sealed class ArchiveLocal : IAsyncDisposable
{
    public const string FolderName = "archive";

    private readonly WebApplication m_app;

    private ArchiveLocal(WebApplication _app, Uri _address)
    {
        m_app = _app;
        Address = _address;
    }

    /// <summary>Where it listens, e.g. http://127.0.0.1:41234/.</summary>
    public Uri Address { get; }

    /// <summary>Starts the server, seeds an empty archive, and gives it once it answers.</summary>
    /// <param name="_aSettings">Further server settings, "--Archive:PageSizeDefault=2" and the like.</param>
    public static async Task<ArchiveLocal> StartAsync(string _strDataFolder, string[]? _aSettings = null, CancellationToken _ct = default)
    {
        string[] args =
        [
            .. _aSettings ?? [],
            "--urls=http://127.0.0.1:0", $"--Archive:DataFolder={_strDataFolder}",
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.AspNetCore.DataProtection=Error",
            // the app's data folder, not the current one, holds everything the server reads
            $"--contentRoot={_strDataFolder}",
        ];
        Directory.CreateDirectory(_strDataFolder);
        var app = ArchiveServer.Build(args, SceneCheck.Problem);
        try
        {
            await app.StartAsync(_ct);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            await ArchiveSeed.SeedAsync(app.Services);
            return new ArchiveLocal(app, new Uri(address.TrimEnd('/') + "/"));
        }
        catch
        {
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await m_app.StopAsync(stop.Token);
        await m_app.DisposeAsync();
        // pooled SQLite connections keep the database files open
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}

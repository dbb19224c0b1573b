/*
 * Runs the archive server inside the load process and owns the storage it uses. StartAsync picks a
 * fresh data folder and, given a connection string, creates the schema first, because the server's
 * own connection string already names it. Callers then send requests to Address and reach the
 * server's services through App. Disposal stops the server before DropAsync removes folder and
 * schema, and a failed start goes through the same DropAsync.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using PlxBoard;

namespace PlxArchive.Load;

/// <summary>
/// The real archive server on a loopback port, with a data folder of its own and, on PostgreSQL, a schema of its own in
/// the given database; both are removed at the end.
/// </summary>
public sealed class Archive : IAsyncDisposable
{
    public required WebApplication App { get; init; }
    public required Uri Address { get; init; }
    private string m_strDataFolder = "";
    private string? m_strPostgres;
    private string? m_strSchema;

    /// <param name="_nPublishPerMinute">the publishing limit per user for the run</param>
    public static async Task<Archive> StartAsync(string? _strPostgres, int _nPublishPerMinute)
    {
        var data = Path.Combine(Path.GetTempPath(), "plxarchive-load-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // server has started.
        var args = new List<string>
        {
            "--urls=http://127.0.0.1:0", $"--Archive:DataFolder={data}", $"--Archive:PublishPerMinute={_nPublishPerMinute}",
            "--Archive:AccountPerMinute=1000", "--Logging:LogLevel:Default=Warning",
        };
        string? schema = null;
        if (_strPostgres is not null)
        {
            schema = "plxload_" + Guid.NewGuid().ToString("N");
            // A schema name cannot be an SQL parameter, so it goes into the text; a fixed prefix
            // and hex digits need no quoting.
            await ExecuteAsync(_strPostgres, $"CREATE SCHEMA {schema}");
            // The search path makes unqualified table names resolve to the run's schema instead of
            // the database's usual one.
            args.Add("--ConnectionStrings:Archive=" + new NpgsqlConnectionStringBuilder(_strPostgres) { SearchPath = schema, MaxPoolSize = 200 });
        }
        try
        {
            var app = ArchiveServer.Build([.. args], SceneCheck.Problem);
            await app.StartAsync();
            // Single demands exactly one bound address; any other count throws and ends in the
            // cleanup below.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            return new Archive { App = app, Address = new Uri(address), m_strDataFolder = data, m_strPostgres = _strPostgres, m_strSchema = schema };
        }
        catch
        {
            await DropAsync(data, _strPostgres, schema);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        await DropAsync(m_strDataFolder, m_strPostgres, m_strSchema);
    }

    private static async Task DropAsync(string _strData, string? _strPostgres, string? _strSchema)
    {
        // Pooled SQLite connections keep their database files open after use, which on Windows
        // would make deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_strData))
            Directory.Delete(_strData, recursive: true);
        if (_strPostgres is not null && _strSchema is not null)
            await ExecuteAsync(_strPostgres, $"DROP SCHEMA {_strSchema} CASCADE");
    }

    private static async Task ExecuteAsync(string _strConnection, string _strSql)
    {
        await using var c = new NpgsqlConnection(_strConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(_strSql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}

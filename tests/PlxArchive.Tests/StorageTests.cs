/*
 * Checks what the archive keeps over a restart, and that it refuses to start on a newer schema or
 * on unusable limits. The tests act before the first start or between two starts, so each makes
 * its own host, skips itself when no PostgreSQL server is named, and disposes the host in a
 * finally. OpenAsync goes past the server to read or prepare the database directly.
 */
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PlxArchive.Tests;

public abstract class StorageTests(Backend _backend)
{
    public sealed class OnSqlite() : StorageTests(Backend.Sqlite);

    public sealed class OnPostgres() : StorageTests(Backend.Postgres);

    /// <summary>A connection of the test's own to the host's database.</summary>
    private static async Task<DbConnection> OpenAsync(ArchiveHost _host)
    {
        // Pooling is off for SQLite because a pool would keep the database file open after the
        // connection is disposed. The caller disposes the connection.
        DbConnection c = _host.Backend == Backend.Postgres
            ? new NpgsqlConnection(await _host.PostgresConnectionAsync())
            : new SqliteConnection($"Data Source={Path.Combine(_host.DataFolder, "archive.db")};Pooling=False");
        await c.OpenAsync();
        return c;
    }

    [SkippableFact]
    public async Task A_restart_keeps_scenes_and_accounts()
    {
        // Comes before the host is made, so a skipped run has nothing to clean up.
        TestPostgres.SkipUnlessNamed(_backend);
        var host = new ArchiveHost(_backend);
        try
        {
            await host.StartAsync();
            var token = await host.UserAsync("keeper");
            var id = (await host.PublishAsync(token, "kept")).GetProperty("GameListSceneID").GetInt32();
            await host.StopAsync();
            // a stopped server keeps no connection open
            if (_backend == Backend.Postgres)
                Assert.Equal(0, await host.PostgresSessionsAsync());
            await host.StartAsync();
            Assert.Equal("kept", (await host.GetJsonAsync($"/archive/scenes/{id}")).GetProperty("GameListTitle").GetString());
            // The token was issued before the restart, so this passes only if what the server
            // checks tokens with was kept as well.
            Assert.Single((await host.GetJsonAsync("/archive/mine", token)).GetProperty("records").EnumerateArray());

            await using var c = await OpenAsync(host);
            // SQLite stores write-ahead logging in the database file, so this separate connection
            // sees the mode the server chose.
            if (_backend == Backend.Sqlite)
                Assert.Equal("wal", await c.ExecuteScalarAsync<string>("PRAGMA journal_mode"));
            // Expects one row per migration, in order: with Latest at 3 it would be 1, 2, 3. A
            // migration recorded again by the second start would show as a duplicate.
            Assert.Equal(Enumerable.Range(1, PlxArchive.Storage.Migrations.Latest), await c.QueryAsync<int>("SELECT version FROM schema_version"));
            // passwords are kept as hashes only
            Assert.DoesNotContain("Password123", await c.ExecuteScalarAsync<string>("SELECT password_hash FROM users"));
            // the token keys are not encrypted, so only the server's user may read them
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                    File.GetUnixFileMode(Path.Combine(host.DataFolder, "keys")));
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        TestPostgres.SkipUnlessNamed(_backend);
        var host = new ArchiveHost(_backend);
        try
        {
            // The host has not started yet, and SQLite creates a missing database file but not its
            // folder.
            Directory.CreateDirectory(host.DataFolder);
            await using (var c = await OpenAsync(host))
                await c.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (99);");
            // Version 99 stands for a schema above any this server knows. The message must name
            // it.
            var e = await Assert.ThrowsAsync<InvalidOperationException>(host.StartAsync);
            Assert.Contains("99", e.Message);
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    /// <summary>
    /// The first three values are zero or negative; 80 is refused although it is positive. The
    /// message must carry the full key, such as "Archive:PageSizeMax".
    /// </summary>
    [SkippableTheory]
    [InlineData("PublishPerMinute", "0")]
    [InlineData("AccountPerMinute", "-1")]
    [InlineData("PageSizeMax", "0")]
    [InlineData("PageSizeDefault", "80")]
    public async Task A_limit_that_would_fail_every_request_stops_the_start_with_its_name(string _strSetting, string _strValue)
    {
        TestPostgres.SkipUnlessNamed(_backend);
        var host = ArchiveHost.With(_backend, new() { ["Archive:" + _strSetting] = _strValue });
        try
        {
            var e = await Assert.ThrowsAsync<InvalidOperationException>(host.StartAsync);
            Assert.Contains("Archive:" + _strSetting, e.Message);
        }
        finally
        {
            await host.DisposeAsync();
        }
    }
}

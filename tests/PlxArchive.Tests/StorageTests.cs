using Dapper;
using Microsoft.Data.Sqlite;

namespace PlxArchive.Tests;

public sealed class StorageTests
{
    [Fact]
    public async Task A_restart_keeps_scenes_and_accounts_in_one_WAL_database()
    {
        var host = new ArchiveHost();
        await host.StartAsync();
        try
        {
            var token = await host.UserAsync("keeper");
            var id = (await host.PublishAsync(token, "kept")).GetProperty("GameListSceneID").GetInt32();
            await host.StopAsync();
            await host.StartAsync();
            Assert.Equal("kept", (await host.GetJsonAsync($"/archive/scenes/{id}")).GetProperty("GameListTitle").GetString());
            Assert.Single((await host.GetJsonAsync("/archive/mine", token)).GetProperty("records").EnumerateArray());

            await using var c = new SqliteConnection($"Data Source={Path.Combine(host.DataFolder, "archive.db")}");
            Assert.Equal("wal", await c.ExecuteScalarAsync<string>("PRAGMA journal_mode"));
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

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        var host = new ArchiveHost();
        Directory.CreateDirectory(host.DataFolder);
        await using (var c = new SqliteConnection($"Data Source={Path.Combine(host.DataFolder, "archive.db")};Pooling=False"))
            await c.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (99);");
        var e = await Assert.ThrowsAsync<InvalidOperationException>(host.StartAsync);
        Assert.Contains("99", e.Message);
        Directory.Delete(host.DataFolder, recursive: true);
    }
}

using Npgsql;

namespace PlxArchive.Tests;

/// <summary>
/// The PostgreSQL server the tests use, named by PLXARCHIVE_TEST_POSTGRES (a connection string whose role may make
/// schemas in its database). Each archive gets a schema of its own there, dropped when the archive is disposed. Without
/// the variable the PostgreSQL runs are skipped.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "PLXARCHIVE_TEST_POSTGRES";

    public static string? Connection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } c ? c : null;

    /// <summary>Skips the running test on PostgreSQL when no server is named.</summary>
    public static void SkipUnlessNamed(Backend _backend) =>
        Skip.If(_backend == Backend.Postgres && Connection is null, $"no PostgreSQL server: set {Variable} to a connection string to run these");

    public static async Task<Schema> CreateSchemaAsync()
    {
        SkipUnlessNamed(Backend.Postgres);
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(Connection))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var b = new NpgsqlConnectionStringBuilder(Connection) { SearchPath = name, ApplicationName = name };
        return new Schema(name, b.ConnectionString);
    }

    /// <summary>A schema of its own for one archive.</summary>
    public sealed class Schema(string _strName, string _strConnection) : IAsyncDisposable
    {
        public string Connection => _strConnection;

        /// <summary>How many sessions the archive of this schema has open on the server.</summary>
        public async Task<long> SessionsAsync()
        {
            await using var c = new NpgsqlConnection(TestPostgres.Connection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = @name", c);
            cmd.Parameters.AddWithValue("name", _strName);
            return (long)(await cmd.ExecuteScalarAsync())!;
        }

        public async ValueTask DisposeAsync()
        {
            await using var c = new NpgsqlConnection(TestPostgres.Connection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {_strName} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

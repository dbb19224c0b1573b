using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PlxArchive.Storage;

/// <summary>
/// Opens connections to the archive's database: SQLite in the data folder, or PostgreSQL when configured. Disposing it
/// closes the PostgreSQL pool's idle connections.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    public const string SqliteFileName = "archive.db";

    private readonly string m_strConnection;
    private readonly NpgsqlDataSource? m_pgSource;

    public bool IsPostgres => m_pgSource is not null;

    /// <summary>The PostgreSQL connections, shared with the sign-in's store so that stopping closes them all.</summary>
    public NpgsqlDataSource? PostgresSource => m_pgSource;

    /// <summary>The SQLite file's connection string ("" on PostgreSQL).</summary>
    public string SqliteConnection => m_strConnection;

    public Database(ArchiveOptions _options)
    {
        if (!string.IsNullOrWhiteSpace(_options.PostgresConnection))
        {
            m_pgSource = NpgsqlDataSource.Create(_options.PostgresConnection);
            m_strConnection = "";
            return;
        }
        m_strConnection = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_options.ResolvedDataFolder(), SqliteFileName),
            ForeignKeys = true,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
    }

    public async Task<DbConnection> OpenAsync(CancellationToken _ct = default)
    {
        if (m_pgSource is not null)
            return await m_pgSource.OpenConnectionAsync(_ct);
        var c = new SqliteConnection(m_strConnection);
        await c.OpenAsync(_ct);
        return c;
    }

    public ValueTask DisposeAsync() => m_pgSource?.DisposeAsync() ?? ValueTask.CompletedTask;
}

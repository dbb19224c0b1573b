using Dapper;

namespace PlxArchive.Storage;

/// <summary>
/// The schema as numbered steps. Each step runs once, in its own transaction, and is recorded in schema_version;
/// a database newer than this server is refused.
/// </summary>
public static class Migrations
{
    /// <summary>A schema step; "{identity}" stands for the dialect's auto-numbered key column type.</summary>
    private sealed record Step(int nVersion, string strSql);

    private const string Identity = "{identity}";

    /// <summary>Stands for the dialect's column type of a point in time.</summary>
    private const string Timestamp = "{timestamp}";

    private static readonly Step[] Steps =
    [
        new(1,
            """
            CREATE TABLE users (
                id TEXT PRIMARY KEY,
                user_name TEXT NOT NULL,
                normalized_user_name TEXT NOT NULL UNIQUE,
                password_hash TEXT,
                security_stamp TEXT,
                concurrency_stamp TEXT,
                created_at TEXT NOT NULL);
            CREATE TABLE scenes (
                id {identity},
                owner_id TEXT NOT NULL REFERENCES users(id),
                title TEXT NOT NULL,
                home TEXT NOT NULL,
                away TEXT NOT NULL,
                match_date TEXT NOT NULL,
                goal_team TEXT NOT NULL,
                home_score INTEGER NOT NULL,
                file_path TEXT NOT NULL UNIQUE,
                published_at TEXT NOT NULL,
                likes INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX scenes_popular ON scenes (likes, id);
            CREATE INDEX scenes_owner ON scenes (owner_id, id);
            CREATE TABLE likes (
                scene_id INTEGER NOT NULL REFERENCES scenes(id) ON DELETE CASCADE,
                user_id TEXT NOT NULL REFERENCES users(id),
                PRIMARY KEY (scene_id, user_id));
            """),
        new(2, Auth.AuthSchema.Tables),
    ];

    public static int Latest => Steps[^1].nVersion;

    /// <summary>Brings the database up to the latest version; gives the version it was at before.</summary>
    public static async Task<int> RunAsync(Database _db)
    {
        await using var c = await _db.OpenAsync();
        if (!_db.IsPostgres)
            await c.ExecuteAsync("PRAGMA journal_mode=WAL;");
        await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var before = await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version") ?? 0;
        if (before > Latest)
            throw new InvalidOperationException($"the database is at schema version {before}, newer than this server ({Latest})");
        var identity = _db.IsPostgres ? "INTEGER GENERATED ALWAYS AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT";
        var timestamp = _db.IsPostgres ? "TIMESTAMP WITH TIME ZONE" : "TEXT";
        foreach (var step in Steps.Where(s => s.nVersion > before))
        {
            await using var tx = await c.BeginTransactionAsync();
            await c.ExecuteAsync(step.strSql.Replace(Identity, identity).Replace(Timestamp, timestamp), transaction: tx);
            await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = step.nVersion }, tx);
            await tx.CommitAsync();
        }
        return before;
    }
}

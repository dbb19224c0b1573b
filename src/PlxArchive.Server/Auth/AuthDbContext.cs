using Microsoft.EntityFrameworkCore;

namespace PlxArchive.Auth;

/// <summary>The sign-in server's own tables (clients, authorizations, tokens) in the archive's database.</summary>
public sealed class AuthDbContext(DbContextOptions<AuthDbContext> _options) : DbContext(_options)
{
    /// <summary>Points the context at the archive's database: PostgreSQL when configured, else the SQLite file.</summary>
    public static void Configure(DbContextOptionsBuilder _b, ArchiveOptions _options)
    {
        if (!string.IsNullOrWhiteSpace(_options.PostgresConnection))
            _b.UseNpgsql(_options.PostgresConnection);
        else
            _b.UseSqlite(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(_options.ResolvedDataFolder(), Storage.Database.SqliteFileName),
                ForeignKeys = true,
                DefaultTimeout = 30,
            }.ToString());
        _b.UseOpenIddict();
    }
}

using Microsoft.EntityFrameworkCore;

namespace PlxArchive.Auth;

/// <summary>The sign-in server's own tables (clients, authorizations, tokens) in the archive's database.</summary>
public sealed class AuthDbContext(DbContextOptions<AuthDbContext> _options) : DbContext(_options)
{
    /// <summary>Points the context at the archive's database, through the archive's own PostgreSQL connections or its SQLite file.</summary>
    public static void Configure(DbContextOptionsBuilder _b, Storage.Database _db)
    {
        if (_db.PostgresSource is { } source)
            _b.UseNpgsql(source);
        else
            _b.UseSqlite(_db.SqliteConnection);
        _b.UseOpenIddict();
    }
}

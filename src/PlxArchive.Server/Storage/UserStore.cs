/*
 * Lets ASP.NET Core Identity keep its accounts in the users table through Dapper. The Get and Set
 * methods touch only the ArchiveUser in memory; a change reaches the database when CreateAsync or
 * UpdateAsync is called with that object. The Find methods load the concurrency stamp along with
 * the account, and UpdateAsync compares it before writing. Each database call opens and disposes
 * its own connection.
 */
using Dapper;
using Microsoft.AspNetCore.Identity;

namespace PlxArchive.Storage;

/// <summary>Identity's accounts kept in the archive's users table.</summary>
public sealed class UserStore(Database _db) :
    IUserPasswordStore<ArchiveUser>, IUserSecurityStampStore<ArchiveUser>
{
    /// <summary>
    /// Covers every property of ArchiveUser. UpdateAsync writes the whole object back, so a
    /// property left out here would load as its default and then overwrite the stored value.
    /// </summary>
    private const string Columns =
        "id AS Id, user_name AS UserName, normalized_user_name AS NormalizedUserName, password_hash AS PasswordHash, " +
        "security_stamp AS SecurityStamp, concurrency_stamp AS ConcurrencyStamp";

    public async Task<IdentityResult> CreateAsync(ArchiveUser _user, CancellationToken _ct)
    {
        // a taken name is refused by the user manager's validator before it gets here
        await using var c = await _db.OpenAsync(_ct);
        // The only place that sets created_at. The normalized name is unique in the table, so a
        // duplicate that gets this far throws instead of giving a failed result.
        await c.ExecuteAsync(
            "INSERT INTO users (id, user_name, normalized_user_name, password_hash, security_stamp, concurrency_stamp, created_at) " +
            "VALUES (@Id, @UserName, @NormalizedUserName, @PasswordHash, @SecurityStamp, @ConcurrencyStamp, @created)",
            new { _user.Id, _user.UserName, _user.NormalizedUserName, _user.PasswordHash, _user.SecurityStamp, _user.ConcurrencyStamp, created = Clock.Text(DateTime.UtcNow) });
        return IdentityResult.Success;
    }

    public async Task<IdentityResult> UpdateAsync(ArchiveUser _user, CancellationToken _ct)
    {
        await using var c = await _db.OpenAsync(_ct);
        var stamp = Guid.NewGuid().ToString("N");
        // Optimistic locking: if two requests load stamp A and the first saves, the row holds a
        // new stamp, so the second matches no row and changes nothing.
        var n = await c.ExecuteAsync(
            "UPDATE users SET user_name = @UserName, normalized_user_name = @NormalizedUserName, password_hash = @PasswordHash, " +
            "security_stamp = @SecurityStamp, concurrency_stamp = @stamp WHERE id = @Id AND concurrency_stamp = @ConcurrencyStamp",
            new { _user.Id, _user.UserName, _user.NormalizedUserName, _user.PasswordHash, _user.SecurityStamp, _user.ConcurrencyStamp, stamp });
        // Also reached when the account has been deleted meanwhile.
        if (n == 0)
            return IdentityResult.Failed(new IdentityErrorDescriber().ConcurrencyFailure());
        // Set only after the write succeeded, so the same object can be saved again.
        _user.ConcurrencyStamp = stamp;
        return IdentityResult.Success;
    }

    public async Task<IdentityResult> DeleteAsync(ArchiveUser _user, CancellationToken _ct)
    {
        await using var c = await _db.OpenAsync(_ct);
        // Goes by id alone, without the stamp, and reports success even if no row matched. Scenes
        // and likes reference the user without a cascade, so an account that still has either
        // makes this throw.
        await c.ExecuteAsync("DELETE FROM users WHERE id = @Id", new { _user.Id });
        return IdentityResult.Success;
    }

    public async Task<ArchiveUser?> FindByIdAsync(string _strUserId, CancellationToken _ct)
    {
        await using var c = await _db.OpenAsync(_ct);
        return await c.QuerySingleOrDefaultAsync<ArchiveUser>($"SELECT {Columns} FROM users WHERE id = @id", new { id = _strUserId });
    }

    public async Task<ArchiveUser?> FindByNameAsync(string _strNormalizedUserName, CancellationToken _ct)
    {
        await using var c = await _db.OpenAsync(_ct);
        // Compared exactly, so the caller must pass the name already normalized.
        return await c.QuerySingleOrDefaultAsync<ArchiveUser>(
            $"SELECT {Columns} FROM users WHERE normalized_user_name = @n", new { n = _strNormalizedUserName });
    }

    public Task<string> GetUserIdAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult(_user.Id);
    public Task<string?> GetUserNameAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult<string?>(_user.UserName);
    public Task<string?> GetNormalizedUserNameAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult<string?>(_user.NormalizedUserName);
    public Task<string?> GetPasswordHashAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult(_user.PasswordHash);
    public Task<bool> HasPasswordAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult(_user.PasswordHash is not null);
    public Task<string?> GetSecurityStampAsync(ArchiveUser _user, CancellationToken _ct) => Task.FromResult(_user.SecurityStamp);

    public Task SetUserNameAsync(ArchiveUser _user, string? _strName, CancellationToken _ct)
    {
        _user.UserName = _strName ?? "";
        return Task.CompletedTask;
    }

    public Task SetNormalizedUserNameAsync(ArchiveUser _user, string? _strName, CancellationToken _ct)
    {
        // The column is NOT NULL, so a missing name becomes empty text.
        _user.NormalizedUserName = _strName ?? "";
        return Task.CompletedTask;
    }

    public Task SetPasswordHashAsync(ArchiveUser _user, string? _strHash, CancellationToken _ct)
    {
        // Null is kept, and HasPasswordAsync then answers false.
        _user.PasswordHash = _strHash;
        return Task.CompletedTask;
    }

    public Task SetSecurityStampAsync(ArchiveUser _user, string _strStamp, CancellationToken _ct)
    {
        _user.SecurityStamp = _strStamp;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Nothing to release: no connection outlives the method that opened it.
    /// </summary>
    public void Dispose()
    {
    }
}

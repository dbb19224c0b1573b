/*
 * Keeps each user's e-mail in the email column of the users row, over a connection opened per
 * call.
 */
using Dapper;
using PlxArchive.Storage;

namespace PlxArchive.Auth;

/// <summary>The e-mail a user gave when signing up, for the profile.</summary>
public sealed class AccountEmail(Database _db)
{
    /// <summary>
    /// Updates only: an unknown id changes nothing.
    /// </summary>
    public async Task SetAsync(string _strUserId, string _strEmail)
    {
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync("UPDATE users SET email = @email WHERE id = @id", new { id = _strUserId, email = _strEmail });
    }

    /// <summary>
    /// Null for an unknown id too.
    /// </summary>
    public async Task<string?> GetAsync(string _strUserId)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<string?>("SELECT email FROM users WHERE id = @id", new { id = _strUserId });
    }
}

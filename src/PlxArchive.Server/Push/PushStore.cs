/*
 * Keeps push installations, follow pairs and scene comments in the archive's database through
 * Dapper. InstallAsync hands out a token and InstallationUserAsync later finds its user, and the
 * two meet only because both pass the token through Hash. Follows and comments are stored by user
 * id, which UserIdAsync finds from a typed name. Every method opens its own connection and runs a
 * single statement, so two calls never share a transaction.
 */
using System.Security.Cryptography;
using Dapper;
using PlxArchive.Storage;

namespace PlxArchive.Push;

/// <summary>Installations of the app that receive a user's messages, who follows whom, and the comments on scenes.</summary>
public sealed class PushStore(Database _db)
{
    /// <summary>
    /// Dapper fills this by matching property names to the column aliases in CommentsAsync, so
    /// rename both together.
    /// </summary>
    public sealed class Comment
    {
        public int id { get; init; }
        public int sceneId { get; init; }
        public string userName { get; init; } = "";
        public string text { get; init; } = "";
        public string date { get; init; } = "";
    }

    /// <summary>A new installation of the user; its token. Only the token's hash is kept.</summary>
    public async Task<string> InstallAsync(string _strUser)
    {
        // 24 random bytes make 32 Base64 characters; '+' and '/' are swapped so the token can
        // stand in a URL unescaped.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync("INSERT INTO push_installations (token, user_id, created_at) VALUES (@token, @user, @now)",
            new { token = Hash(token), user = _strUser, now = Clock.Text(DateTime.UtcNow) });
        return token;
    }

    public async Task<string?> InstallationUserAsync(string _strToken)
    {
        await using var c = await _db.OpenAsync();
        // Null when no installation has this token's hash.
        return await c.ExecuteScalarAsync<string?>("SELECT user_id FROM push_installations WHERE token = @t", new { t = Hash(_strToken) });
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same 64 hex digits to be found
    /// by equality. Another encoding or letter case would orphan the stored rows.
    /// </summary>
    private static string Hash(string _strToken) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(_strToken)));

    public async Task<string?> UserIdAsync(string _strUserName)
    {
        await using var c = await _db.OpenAsync();
        // Trimmed and upper-cased to meet the normalized column: " anna " looks for "ANNA".
        return await c.ExecuteScalarAsync<string?>("SELECT id FROM users WHERE normalized_user_name = @n",
            new { n = _strUserName.Trim().ToUpperInvariant() });
    }

    public async Task<string?> UserNameAsync(string _strUserId)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<string?>("SELECT user_name FROM users WHERE id = @id", new { id = _strUserId });
    }

    public async Task FollowAsync(string _strFollower, string _strPublisher, bool _bFollow)
    {
        await using var c = await _db.OpenAsync();
        await c.ExecuteAsync(_bFollow
            ? "INSERT INTO follows (follower_id, publisher_id) VALUES (@f, @p) ON CONFLICT DO NOTHING"
            : "DELETE FROM follows WHERE follower_id = @f AND publisher_id = @p", new { f = _strFollower, p = _strPublisher });
    }

    public async Task<List<string>> FollowersAsync(string _strPublisher)
    {
        await using var c = await _db.OpenAsync();
        return [.. await c.QueryAsync<string>("SELECT follower_id FROM follows WHERE publisher_id = @p", new { p = _strPublisher })];
    }

    public async Task<int> CommentAsync(int _nScene, string _strUser, string _strText)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<int>(
            "INSERT INTO comments (scene_id, user_id, text, created_at) VALUES (@s, @u, @t, @now) RETURNING id",
            new { s = _nScene, u = _strUser, t = _strText, now = Clock.Text(DateTime.UtcNow) });
    }

    public async Task<List<Comment>> CommentsAsync(int _nScene)
    {
        await using var c = await _db.OpenAsync();
        // Lowest ids first, so a scene with 250 comments gives its first 200.
        return [.. await c.QueryAsync<Comment>(
            "SELECT c.id AS id, c.scene_id AS sceneId, u.user_name AS userName, c.text AS text, c.created_at AS date " +
            "FROM comments c JOIN users u ON u.id = c.user_id WHERE c.scene_id = @s ORDER BY c.id LIMIT 200", new { s = _nScene })];
    }
}

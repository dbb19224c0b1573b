using Dapper;

namespace PlxArchive.Storage;

/// <summary>The published scenes and their likes: every list is newest first (popular: most liked first), paged by a cursor.</summary>
public sealed class SceneStore(Database _db)
{
    private const string Select =
        "SELECT s.id AS Id, s.owner_id AS OwnerId, u.user_name AS UserName, s.title AS Title, s.home AS Home, s.away AS Away, " +
        "s.match_date AS MatchDate, s.goal_team AS GoalTeam, s.home_score AS HomeScore, s.file_path AS FilePath, s.likes AS Likes, " +
        "CASE WHEN EXISTS (SELECT 1 FROM likes l WHERE l.scene_id = s.id AND l.user_id = @me) THEN 1 ELSE 0 END AS LikedByMe " +
        "FROM scenes s JOIN users u ON u.id = s.owner_id ";

    private const string Newest = " ORDER BY s.id DESC LIMIT @take";

    public async Task<SceneRecord?> GetAsync(int _nId, string? _strMe)
    {
        await using var c = await _db.OpenAsync();
        return await c.QuerySingleOrDefaultAsync<SceneRecord>(Select + "WHERE s.id = @id", new { id = _nId, me = _strMe });
    }

    public async Task<List<SceneRecord>> LatestAsync(Cursor _cursor, int _nTake, string? _strMe) =>
        await QueryAsync("WHERE s.id < @before" + Newest, new { before = _cursor.nId, take = _nTake, me = _strMe });

    public async Task<List<SceneRecord>> MineAsync(Cursor _cursor, int _nTake, string _strMe) =>
        await QueryAsync("WHERE s.owner_id = @me AND s.id < @before" + Newest, new { before = _cursor.nId, take = _nTake, me = _strMe });

    public async Task<List<SceneRecord>> PopularAsync(Cursor _cursor, int _nTake, string? _strMe) =>
        await QueryAsync(Popular(""), new { likes = _cursor.nLikes, before = _cursor.nId, take = _nTake, me = _strMe });

    /// <summary>Scenes of the publisher of scene <paramref name="_nSceneId"/>, in the order of the tab.</summary>
    public async Task<List<SceneRecord>> PublisherAsync(int _nSceneId, bool _bPopular, Cursor _cursor, int _nTake, string? _strMe)
    {
        const string owner = " AND s.owner_id = (SELECT o.owner_id FROM scenes o WHERE o.id = @scene)";
        var args = new { scene = _nSceneId, likes = _cursor.nLikes, before = _cursor.nId, take = _nTake, me = _strMe };
        return _bPopular
            ? await QueryAsync(Popular(owner), args)
            : await QueryAsync("WHERE s.id < @before" + owner + Newest, args);
    }

    /// <summary>
    /// Scenes whose title, teams or publisher contain the text; the text is matched literally. The database folds the
    /// case of both sides, so a text always finds itself whichever letters its database folds.
    /// </summary>
    public async Task<List<SceneRecord>> SearchAsync(string _strText, Cursor _cursor, int _nTake, string? _strMe) =>
        await QueryAsync(
            "WHERE s.id < @before AND (LOWER(s.title) LIKE LOWER(@pattern) ESCAPE '\\' OR LOWER(s.home) LIKE LOWER(@pattern) ESCAPE '\\' " +
            "OR LOWER(s.away) LIKE LOWER(@pattern) ESCAPE '\\' OR LOWER(u.user_name) LIKE LOWER(@pattern) ESCAPE '\\')" + Newest,
            new { before = _cursor.nId, take = _nTake, me = _strMe, pattern = LikePattern(_strText) });

    public static string LikePattern(string _strText) =>
        "%" + _strText.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";

    /// <summary>The rows after the cursor, most liked first, with a further condition.</summary>
    private static string Popular(string _strAnd) =>
        "WHERE (s.likes < @likes OR (s.likes = @likes AND s.id < @before))" + _strAnd + " ORDER BY s.likes DESC, s.id DESC LIMIT @take";

    private async Task<List<SceneRecord>> QueryAsync(string _strTail, object _args)
    {
        await using var c = await _db.OpenAsync();
        return [.. await c.QueryAsync<SceneRecord>(Select + _strTail, _args)];
    }

    private const string Insert =
        "INSERT INTO scenes (owner_id, title, home, away, match_date, goal_team, home_score, file_path, published_at) " +
        "VALUES (@owner, @title, @home, @away, @date, @goal, @score, @path, @now)";

    public async Task<int> AddAsync(string _strOwner, SceneMeta _meta, string _strFilePath)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<int>(Insert + " RETURNING id", Row(_strOwner, _meta, _strFilePath));
    }

    /// <summary>Adds many scenes whose files are already published, in one transaction (an import).</summary>
    public async Task AddManyAsync(IEnumerable<(string strOwner, SceneMeta meta, string strFilePath)> _rows)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await c.ExecuteAsync(Insert, _rows.Select(r => Row(r.strOwner, r.meta, r.strFilePath)), tx);
        await tx.CommitAsync();
    }

    private static object Row(string _strOwner, SceneMeta _meta, string _strFilePath) => new
    {
        owner = _strOwner, title = _meta.strTitle, home = _meta.strHome, away = _meta.strAway, date = _meta.strMatchDate,
        goal = _meta.strGoalTeam, score = _meta.nHomeScore, path = _strFilePath, now = Clock.Text(DateTime.UtcNow),
    };

    /// <summary>Changes the metadata of the owner's scene; false when there is no such scene of that owner.</summary>
    public async Task<bool> UpdateAsync(int _nId, string _strOwner, SceneMeta _meta)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteAsync(
            "UPDATE scenes SET title = @title, home = @home, away = @away, match_date = @date, goal_team = @goal, home_score = @score " +
            "WHERE id = @id AND owner_id = @owner",
            new
            {
                id = _nId, owner = _strOwner, title = _meta.strTitle, home = _meta.strHome, away = _meta.strAway, date = _meta.strMatchDate,
                goal = _meta.strGoalTeam, score = _meta.nHomeScore,
            }) == 1;
    }

    /// <summary>
    /// Removes the owner's scene, and its likes with it; its file path, or null when there is no such scene of that
    /// owner. The scene's row goes first, so a like being made waits for it, as it waits for the like.
    /// </summary>
    public async Task<string?> DeleteAsync(int _nId, string _strOwner)
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<string?>(
            "DELETE FROM scenes WHERE id = @id AND owner_id = @owner RETURNING file_path", new { id = _nId, owner = _strOwner });
    }

    /// <summary>
    /// Sets or clears the user's like; the scene's like count, or null when there is no such scene. The scene's row is
    /// locked first, so a removal at the same time waits or has already happened. The count moves by the like row
    /// actually added or removed: a count taken from the likes table would lose a like made at the same time in another
    /// transaction that this one cannot see yet.
    /// </summary>
    public async Task<int?> LikeAsync(int _nId, string _strUser, bool _bLike)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        var args = new { id = _nId, user = _strUser };
        if (await c.ExecuteAsync("UPDATE scenes SET likes = likes WHERE id = @id", args, tx) == 0)
            return null;
        var changed = await c.ExecuteAsync(_bLike
            ? "INSERT INTO likes (scene_id, user_id) VALUES (@id, @user) ON CONFLICT DO NOTHING"
            : "DELETE FROM likes WHERE scene_id = @id AND user_id = @user", args, tx);
        var likes = await c.ExecuteScalarAsync<int>(
            "UPDATE scenes SET likes = likes + @delta WHERE id = @id RETURNING likes",
            new { id = _nId, delta = _bLike ? changed : -changed }, tx);
        await tx.CommitAsync();
        return likes;
    }

    public async Task<bool> PingAsync()
    {
        await using var c = await _db.OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT 1") == 1;
    }
}

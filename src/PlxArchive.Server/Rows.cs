using System.Text.Json.Serialization;
using PlxArchive.Storage;

namespace PlxArchive;

/// <summary>A scene row of the latest, mine and search lists; the names are the columns the app's list reads.</summary>
public sealed record GameListRow(
    [property: JsonPropertyName("GameListSceneID")] int nSceneId,
    [property: JsonPropertyName("GameListTitle")] string strTitle,
    [property: JsonPropertyName("GameListHome")] string strHome,
    [property: JsonPropertyName("GameListAway")] string strAway,
    [property: JsonPropertyName("GameListDate")] string strDate,
    [property: JsonPropertyName("GameListGoalTeam")] string strGoalTeam,
    [property: JsonPropertyName("GameListHomeScore")] int nHomeScore,
    [property: JsonPropertyName("GameListFilepath")] string strFilePath,
    [property: JsonPropertyName("dbcolumn_like")] int nLikes,
    [property: JsonPropertyName("dbcolumn_likebymy")] int nLikedByMe)
{
    public static GameListRow Of(SceneRecord _s) =>
        new(_s.Id, _s.Title, _s.Home, _s.Away, _s.MatchDate, _s.GoalTeam, _s.HomeScore, _s.FilePath, _s.Likes, _s.LikedByMe);
}

/// <summary>A row of the popular lists.</summary>
public sealed record PopularRow(
    [property: JsonPropertyName("dbcolumn_ct_id")] int nSceneId,
    [property: JsonPropertyName("dbcolumn_scene_name")] string strSceneName,
    [property: JsonPropertyName("dbcolumn_name")] string strUserName,
    [property: JsonPropertyName("dbcolumn_date_start")] string strDateStart,
    [property: JsonPropertyName("dbcolumn_filefullpath")] string strFilePath,
    [property: JsonPropertyName("dbcolumn_like")] int nLikes,
    [property: JsonPropertyName("dbcolumn_likebymy")] int nLikedByMe)
{
    public static PopularRow Of(SceneRecord _s) => new(_s.Id, _s.Title, _s.UserName, _s.MatchDate, _s.FilePath, _s.Likes, _s.LikedByMe);
}

/// <summary>One page of a list: its records and the cursor of the next page (null at the end).</summary>
public sealed record Page<T>(
    [property: JsonPropertyName("records")] IReadOnlyList<T> records,
    [property: JsonPropertyName("next")] string? next);

/// <summary>A like's outcome.</summary>
public sealed record LikeState(
    [property: JsonPropertyName("dbcolumn_like")] int nLikes,
    [property: JsonPropertyName("dbcolumn_likebymy")] int nLikedByMe);

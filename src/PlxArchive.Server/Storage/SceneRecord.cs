/*
 * Carries scene data between the database and its callers. Dapper fills SceneRecord by matching
 * the aliases of SceneStore's select to property names, so rename both together; SceneMeta goes
 * the other way, into inserts and updates.
 */
namespace PlxArchive.Storage;

/// <summary>One published scene as the queries read it.</summary>
public sealed class SceneRecord
{
    public int Id { get; set; }
    public string OwnerId { get; set; } = "";
    public string UserName { get; set; } = "";
    public string Title { get; set; } = "";
    public string Home { get; set; } = "";
    public string Away { get; set; } = "";
    public string MatchDate { get; set; } = "";
    public string GoalTeam { get; set; } = "";
    public int HomeScore { get; set; }
    public string FilePath { get; set; } = "";
    public int Likes { get; set; }
    /// <summary>
    /// 1 or 0; 0 too when the query runs without a user.
    /// </summary>
    public int LikedByMe { get; set; }
}

/// <summary>What a publisher tells about a scene.</summary>
public sealed record SceneMeta(string strTitle, string strHome, string strAway, string strMatchDate, string strGoalTeam, int nHomeScore);

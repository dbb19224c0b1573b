using System.Globalization;

namespace PlxBoard;

/// <summary>What a published board is listed with in the archive, checked as the archive checks it.</summary>
public sealed record PublishForm(string Title, string Home, string Away, string Date, int HomeScore, bool GoalAway)
{
    public const int TitleMax = 100, TeamMax = 60, ScoreMax = 99;
    public const string DateFormat = "yyyy-MM-dd HH:mm";

    private static readonly string[] s_astrDateFormats = [DateFormat, "yyyy-MM-dd HH:mm:ss"];

    public string GoalTeam => GoalAway ? "away" : "home";

    public static string DateText(DateTime _dt) => _dt.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Why the archive would refuse the fields, in words for the panel; null when they fit.</summary>
    public string? Problem()
    {
        if (Title.Trim().Length is 0 or > TitleMax)
            return $"The title needs 1 to {TitleMax} characters";
        if (Home.Trim().Length is 0 or > TeamMax || Away.Trim().Length is 0 or > TeamMax)
            return $"Each team needs a name of 1 to {TeamMax} characters";
        if (!DateTime.TryParseExact(Date.Trim(), s_astrDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return "The date is written like 2019-03-14 18:30";
        if (HomeScore is < 0 or > ScoreMax)
            return $"The home score is a number from 0 to {ScoreMax}";
        return null;
    }

    /// <summary>The score field's number; -1 when it is not a whole number.</summary>
    public static int Score(string? _strText) =>
        int.TryParse(_strText?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
}

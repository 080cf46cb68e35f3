namespace Fennick.UI.MainMenu;

/// <summary>The reward table that arrives with a leaderboard; field names are the JSON keys.</summary>
public class LeaderboardRewards
{
    public Dictionary<string, LeaderboardRewardData> ratingRewards = new();
}

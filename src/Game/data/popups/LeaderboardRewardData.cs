namespace Fennick.UI.MainMenu;

public class LeaderboardRewardData
{
    /// <summary>How many places are rewarded.</summary>
    public float count;
    public Reward[]? rewards;

    /// <summary>The reward of a place: the counts are added up in order (each made whole) until they reach it; none past the rewarded places.</summary>
    public Reward? GetReward(int place)
    {
        if (place > count || rewards == null)
            return null;
        int covered = 0;
        foreach (var reward in rewards)
        {
            if (reward == null)
                continue;
            covered += (int)reward.count;
            if (covered >= place)
                return reward;
        }
        return null;
    }
}

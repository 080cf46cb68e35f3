namespace Fennick.UI.MainMenu;

/// <summary>The reward of a run of leaderboard places.</summary>
public class Reward
{
    /// <summary>How many places this reward covers.</summary>
    public float count;
    public Fennick.VarnexData.Reward? rewards;
}

namespace Fennick.VarnexData;

public class Achievements
{
    public Dictionary<EAchievementEvent, long>? track;
    /// <summary>Claimed level count per achievement id.</summary>
    public Dictionary<int, int>? claim;
}

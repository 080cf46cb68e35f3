namespace Fennick.UI.MainMenu;

/// <summary>Whether one achievement's next level is reached, so that reaching it is reported once.</summary>
[Serializable]
public class AchievementCompleteTracker
{
    public const string Complete = "COMPLETE";

    public int m_Name;
    public bool m_IsCompletelyDone;
    public bool m_Claimable;
    public int[] m_TrackerValues = System.Array.Empty<int>();

    /// <summary>Full: every level claimed, or the next level's target reached.</summary>
    public static bool Full(int[] targets, int claimed, long tracked) =>
        claimed >= targets.Length || (claimed >= 0 && tracked >= targets[claimed]);

    public void SetState(int claimed, long tracked)
    {
        bool full = Full(m_TrackerValues, claimed, tracked);
        m_Claimable = full;
        m_IsCompletelyDone = full && claimed >= m_TrackerValues.Length - 1;
    }
}

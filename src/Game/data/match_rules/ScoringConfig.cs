using Engine;

namespace Fennick.Configs;

/// <summary>Score per match event and the streak multipliers.</summary>
public class ScoringConfig : ConfigAsset
{
    [Serializable]
    public class ScoreOnEvent
    {
        public ScoreMaskUtils.MaskOffsets m_MaskOffset;
        public int m_Score;
    }

    public List<ScoreOnEvent> m_EventScores = new();
    public float[] m_BodyHitStreakMultipliers = System.Array.Empty<float>();
    public float[] m_HeadHitStreakMultipliers = System.Array.Empty<float>();
    public int m_KillStreakMultiplier;
    public int m_SpottingStreakMultiplier;
    public int m_KillStreakCap;
    public int m_SpottingStreakCap;
    public float m_FastKillTime;

    /// <summary>The points of the first entry for the event, 0 when none; a loop, so a lookup allocates nothing.</summary>
    public int FindScore(ScoreMaskUtils.MaskOffsets maskOffset)
    {
        foreach (var entry in m_EventScores)
        {
            if (entry != null && entry.m_MaskOffset == maskOffset)
                return entry.m_Score;
        }
        return 0;
    }
}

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

    public int FindScore(ScoreMaskUtils.MaskOffsets maskOffset) => m_EventScores.Find(e => e.m_MaskOffset == maskOffset)?.m_Score ?? 0;
}

public static class ScoreMaskUtils
{
    /// <summary>The bit offsets of the events in the match's score mask.</summary>
    public enum MaskOffsets
    {
        Bodyshots = 0,
        Headshots = 4,
        Spottings = 8,
        Assists = 12,
        HeadshotKill = 16,
        BodyshotKill = 17,
        MarkKill = 18,
        FastKill = 19,
        Death = 20,
        BodyshotStreak = 21,
        HeadshotStreak = 25,
        Revenge = 29,
        CoverKill = 30,
        Underlevel = 31,
    }
}

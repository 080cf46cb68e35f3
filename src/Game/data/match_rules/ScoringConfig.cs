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

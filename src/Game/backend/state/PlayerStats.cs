/*
 * Holds the channels for a player's counters and gives medal code one way to reach the right one.
 * SetBattleMedalScore and AppendBattleMedalScore both go through GetMedalEvent, which maps a medal
 * type to its field. An unset channel and an unmapped type both come back as null, and the write
 * is then skipped silently.
 */
using Engine;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The player's lifetime statistics, one channel each; any may be left unset.</summary>
public class PlayerStats : ConfigAsset
{
    public LongEvent m_Score;
    public IntEvent m_HeadShots;
    public IntEvent m_BodyShots;
    public IntEvent m_HeadKills;
    public IntEvent m_BodyKills;
    public IntEvent m_FastKills;
    public IntEvent m_MarkedKills;
    public IntEvent m_Spottings;
    public IntEvent m_Assists;
    public IntEvent m_Deaths;
    public IntEvent m_Shots;
    public IntEvent m_Wins;
    public IntEvent m_Losses;
    public IntEvent m_FriendHits;
    public IntEvent m_EnemiesInjured;
    public IntEvent m_KillerMedals;
    public IntEvent m_SpotterMedals;
    public IntEvent m_AvengerMedals;
    public IntEvent m_MarksmanMedals;
    public IntEvent m_LargeCalibreMedals;
    public LongEvent m_SurvivalPersonalBest;

    /// <summary>
    /// Zeroes through the channels' value setters, so the channel objects stay the same and
    /// existing references to them remain good. m_SurvivalPersonalBest is not touched.
    /// </summary>
    public void Reset()
    {
        if (m_Score != null)
        {
            m_Score.value = 0;
        }
        // The array is built on each call from the current fields, so a newly added counter must
        // be listed here to be reset.
        foreach (var counter in new[]
                 {
                     m_HeadShots, m_BodyShots, m_HeadKills, m_BodyKills, m_FastKills, m_MarkedKills, m_Spottings, m_Assists,
                     m_Deaths, m_Shots, m_Wins, m_Losses, m_FriendHits, m_EnemiesInjured,
                     m_KillerMedals, m_SpotterMedals, m_AvengerMedals, m_MarksmanMedals, m_LargeCalibreMedals,
                 })
        {
            if (counter != null)
            {
                counter.value = 0;
            }
        }
    }

    public IntEvent? GetMedalEvent(EBattleMedalTypes type) => type switch
    {
        EBattleMedalTypes.Killer => m_KillerMedals,
        EBattleMedalTypes.Spotter => m_SpotterMedals,
        EBattleMedalTypes.Avenger => m_AvengerMedals,
        EBattleMedalTypes.Marksman => m_MarksmanMedals,
        EBattleMedalTypes.LargeCalibre => m_LargeCalibreMedals,
        _ => null,
    };

    public void SetBattleMedalScore(EBattleMedalTypes type, int score)
    {
        if (GetMedalEvent(type) is { } counter)
        {
            counter.value = score;
        }
    }

    /// <summary>
    /// Adds to the current value, so 3 followed by a score of 2 gives 5, where SetBattleMedalScore
    /// would leave 2.
    /// </summary>
    public void AppendBattleMedalScore(EBattleMedalTypes type, int score)
    {
        if (GetMedalEvent(type) is { } counter)
        {
            counter.value += score;
        }
    }
}

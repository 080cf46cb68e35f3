/*
 * Keeps the currency amounts for match events and the map bonuses as plain fields, which Parse
 * overwrites from the given data. A second, independent asset lists the scenes that offer
 * training.
 */
using Engine;
using Fennick.VarnexData;

namespace Fennick.Configs;

/// <summary>Currency rewards of match events and the map bonuses.</summary>
public class RewardsConfig : ConfigAsset
{
    public int m_GoldOnBodyKill;
    public int m_GoldOnHeadKill;
    public int m_GoldOnMarkKill;
    public int m_GoldOnMark;
    public int m_GoldOnAssist;
    public float m_XpBonusMultiplier;
    public float m_MapBonusXp;
    public float m_MapBonusGold;
    public float m_MapBonusDiamond;

    /// <summary>
    /// Overwrites the fields of this class except m_XpBonusMultiplier, which keeps the value it
    /// had.
    /// </summary>
    public void Parse(CurrencyData currency, BonusMapBonuses mapBonuses)
    {
        m_GoldOnBodyKill = currency.goldBodyKill;
        m_GoldOnHeadKill = currency.goldHeadshotKill;
        m_GoldOnMarkKill = currency.goldMarkedKill;
        m_GoldOnMark = currency.goldMark;
        m_GoldOnAssist = currency.goldAssists;
        m_MapBonusXp = mapBonuses.xp;
        m_MapBonusGold = mapBonuses.gold;
        m_MapBonusDiamond = mapBonuses.diamond;
    }
}

/// <summary>The scene names that offer training.</summary>
public class ClientTrainingConfigs : ConfigAsset
{
    public List<string> m_TrainingSceneNames = new();

    /// <summary>
    /// An exact, case-sensitive match: "Arena" in the list does not allow "arena".
    /// </summary>
    public bool IsTrainingAvailable(string sceneName) => m_TrainingSceneNames.Contains(sceneName);
}

using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.Levelup;

/// <summary>A writer of unlock ranks: from one level of the level table into the configuration of the items it names.</summary>
public abstract class BaseUnlockables : SceneComponent
{
    protected StringContainer? m_UnlockedNations;
    protected WeaponContainer? m_AllWeapons;
    protected MetaNationItemsContainer? m_AllItems;
    protected EnumValue? m_RankEnum;

    /// <summary>True when an item of the level was found.</summary>
    public abstract bool RecheckLevelUnlocks(MetaObject levelData);

    protected abstract bool CanUnlockWeapon(WeaponUpgradeContainer weapon);

    protected abstract bool CanUnlockItem(IntValue rankObj);

    public void SetSharedData(StringContainer? unlcokedNations, MetaNationItemsContainer? allItems, WeaponContainer? allWeapons, EnumValue? rank)
    {
        m_UnlockedNations = unlcokedNations;
        m_AllItems = allItems;
        m_AllWeapons = allWeapons;
        m_RankEnum = rank;
    }

    protected static bool IsItemTypeWeapon(int itemType) => itemType == 0;

    protected void SetUnlockRankForWeapon(WeaponUpgradeContainer item, int rank)
    {
        if (CanUnlockWeapon(item))
            item.m_UnlockRank = rank;
    }

    protected void SetUnlockRankForItem(MetaObject item, int rank)
    {
        if (m_RankEnum != null && item.Get(m_RankEnum) is IntValue value && CanUnlockItem(value))
            value.value = rank;
    }

    /// <summary>The level's asset name is its number from 1; its rank is one less.</summary>
    public static int GetLevelFromLevelData(MetaObject levelData)
    {
        if (!int.TryParse(levelData.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            throw new FormatException($"the level \"{levelData.name}\" is not named by its number");
        return level - 1;
    }
}

using Engine;
using Fennick.Configs;

namespace Game.Tests.Data.Upgrades;

/// <summary>Progress and upgrade trees built in code, as the editor would lay them out.</summary>
internal static class UpgradeAssets
{
    public static OwnedItemUpgrade.UpgradeData Record(int level, long delivery) => new() { m_UpgradeLevel = level, m_Delivery = delivery };

    /// <summary>One item whose slots each hold the given (level, delivery) pairs, one per option.</summary>
    public static OwnedItemUpgrade.ItemContainer Item(string key, params (int level, long delivery)[][] slots) => new()
    {
        m_Key = key,
        m_Data = new OwnedItemUpgrade.ItemUpgradeContainer
        {
            m_Items = slots.Select(options => new OwnedItemUpgrade.OptionContainer
            {
                m_Items = options.Select(o => Record(o.level, o.delivery)).ToArray(),
            }).ToArray(),
        },
    };

    public static OwnedItemUpgrade Progress(string name, params OwnedItemUpgrade.ItemContainer[] items)
    {
        var asset = ConfigAsset.Create<OwnedItemUpgrade>(name);
        asset.m_Data = items;
        return asset;
    }

    /// <summary>A weapon with six slots of two options; option 0 of every slot holds levels records.</summary>
    public static WeaponUpgradeContainer Weapon(string name, int levels, int tier = 1)
    {
        var weapon = ConfigAsset.Create<WeaponUpgradeContainer>(name);
        weapon.m_Tier = tier;
        weapon.m_WeaponUpgradeData = Enumerable.Range(0, 6).Select(slot => new OptionContainer
        {
            m_Items = new[]
            {
                new LevelContainer { m_Items = Enumerable.Range(0, levels).Select(i => (MetaUpgradeData)new WeaponUpgrade { m_Data = new[] { slot * 100f + i }, m_PurchaseGold = i }).ToArray() },
                new LevelContainer(),
            },
        }).ToArray();
        return weapon;
    }

    public static (int, long)[][] SixSlots(int level, long delivery) =>
        Enumerable.Range(0, 6).Select(_ => new[] { (level, delivery), (0, 0L) }).ToArray();
}

/*
 * Resolves a level's nation order, item type and order to one weapon or item and writes the
 * level's rank to it. The entry in m_OrderedItems supplies just a name, which is then looked up
 * among the nation's weapons or items. A position that leads nowhere returns false with nothing
 * written, while a level lacking one of the three numbers throws.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.Levelup;

/// <summary>The ordered unlock of a level: always writes, so the order wins over forced unlocks.</summary>
public class UnlockablesUnlockOrder : BaseUnlockables
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Nation = new();
        public EnumValue m_Item = new();
        public EnumValue m_Order = new();
    }

    [SerializeField] private MetaNationItemsContainer? m_OrderedItems;
    [SerializeField] private EnumType? m_NationEnumType;
    [SerializeField] private EnumValues m_Enums = new();
    [SerializeField] private EnumValue?[] m_IgnoredItemTypes = Array.Empty<EnumValue?>();

    protected override bool CanUnlockWeapon(WeaponUpgradeContainer weapon) => true;

    protected override bool CanUnlockItem(IntValue rankObj) => true;

    public override bool RecheckLevelUnlocks(MetaObject levelData)
    {
        int nationOrder = Read(levelData, m_Enums.m_Nation);
        int order = Read(levelData, m_Enums.m_Order);
        int itemType = Read(levelData, m_Enums.m_Item);
        var unlocked = m_UnlockedNations?.data ?? Array.Empty<string>();
        // The nation order is a position in the player's unlocked nations, so with two of them
        // unlocked an order of 2 writes nothing until a third arrives.
        if (nationOrder < 0 || order < 0 || itemType < 0 || nationOrder >= unlocked.Length
            || Ignored(itemType))
            return false;
        // Turns the position into the nation's fixed index, which the containers use. If the
        // unlocked names have the indexes 2 and 0, nation order 1 gives nation 0.
        int nation = m_NationEnumType?.IndexOf(unlocked[nationOrder], false) ?? -1;
        if (nation < 0 || m_OrderedItems == null || nation >= m_OrderedItems.m_Nations.Length)
            return false;
        var lists = m_OrderedItems[nation];
        var list = lists != null && itemType < lists.length ? lists[itemType] : null;
        if (list == null || order >= list.length || list[order] is not { } entry)
            return false;
        int rank = GetLevelFromLevelData(levelData);
        // Weapons and items live in separate containers, so the type decides where the name is
        // searched; both searches stay within the nation found above.
        if (IsItemTypeWeapon(itemType))
        {
            var group = m_AllWeapons != null && nation < m_AllWeapons.count ? m_AllWeapons[nation] : null;
            var weapon = group == null ? null : FindWeapon(group.items, entry.name);
            if (weapon == null)
                return false;
            SetUnlockRankForWeapon(weapon, rank);
            return true;
        }
        var items = m_AllItems != null && nation < m_AllItems.m_Nations.Length ? m_AllItems[nation] : null;
        var item = items != null && itemType < items.length ? items[itemType]?.Find(entry.name) : null;
        if (item == null)
            return false;
        SetUnlockRankForItem(item, rank);
        return true;
    }

    // loops rather than lambdas: the walk runs over every level at each nation change and allocates nothing
    private bool Ignored(int itemType)
    {
        foreach (var type in m_IgnoredItemTypes)
        {
            if (type != null && type.value == itemType)
                return true;
        }
        return false;
    }

    private static WeaponUpgradeContainer? FindWeapon(WeaponUpgradeContainer[] weapons, string name)
    {
        foreach (var weapon in weapons)
        {
            if (weapon != null && string.Equals(weapon.name, name, StringComparison.Ordinal))
                return weapon;
        }
        return null;
    }

    /// <summary>
    /// The FormatException is the type Unlockables catches, so one missing number also leaves the
    /// levels after this one unvisited in that pass.
    /// </summary>
    private static int Read(MetaObject level, EnumValue key)
        => level.Get(key) is IntValue value ? value.value : throw new FormatException($"the level \"{level.name}\" has no int {key.enumType?.name}[{key.value}]");
}

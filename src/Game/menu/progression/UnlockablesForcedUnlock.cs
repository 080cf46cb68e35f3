/*
 * Looks up the names a level lists as forced unlocks and gives each weapon or item found the
 * level's rank. Slot 0 of m_ForcedUnlockMetaEnums is for weapons; the numbers in s_ItemTypes serve
 * both as slots there and as the type passed to m_AllItems.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.Levelup;

/// <summary>The forced unlocks of a level: they fill only ranks that are still 0.</summary>
public class UnlockablesForcedUnlock : BaseUnlockables
{
    private static readonly int[] s_ItemTypes = { 1, 2, 3, 6 };

    [SerializeField] private EnumValue?[] m_ForcedUnlockMetaEnums = Array.Empty<EnumValue?>();

    protected override bool CanUnlockWeapon(WeaponUpgradeContainer weapon) => weapon.m_UnlockRank == 0;

    protected override bool CanUnlockItem(IntValue rankObj) => rankObj.value == 0;

    public override bool RecheckLevelUnlocks(MetaObject levelData)
    {
        int rank = GetLevelFromLevelData(levelData);
        bool found = false;
        foreach (var name in Names(levelData, 0))
        {
            if (m_AllWeapons?.Find(name) is { } weapon)
            {
                SetUnlockRankForWeapon(weapon, rank);
                // Set for a name that was found, even if its rank was already filled, so true
                // means matched rather than changed.
                found = true;
            }
        }
        foreach (int type in s_ItemTypes)
        {
            foreach (var name in Names(levelData, type))
            {
                if (m_AllItems?.Find(name, type) is { } item)
                {
                    SetUnlockRankForItem(item, rank);
                    found = true;
                }
            }
        }
        return found;
    }

    private string[] Names(MetaObject level, int type)
    {
        // A slot without a key gives no names. A key that the level does not answer with a string
        // array throws, which ends the walk in Unlockables.
        if (type >= m_ForcedUnlockMetaEnums.Length || m_ForcedUnlockMetaEnums[type] is not { enumType: not null } key)
            return Array.Empty<string>();
        return level.Get(key) is StringArrayValue names
            ? names.value ?? Array.Empty<string>()
            : throw new FormatException($"the level \"{level.name}\" has no forced unlocks of kind {type}");
    }
}

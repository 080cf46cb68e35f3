using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Levelup;

/// <summary>The item at a place of a nation's unlock order, for a nation chosen by its place among the unlocked ones.</summary>
public class ItemRewardCreate : LevelupReward
{
    [SerializeField] private ItemStateContainer?[] m_ItemSaves = Array.Empty<ItemStateContainer?>();
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private MetaNationItemsContainer? m_ItemsOrderData;
    [SerializeField] private EnumType? m_NationType;

    public void CreateRewardInDictionary(RewardData reward, int itemType, int nationSelectOrder, int itemOrder)
    {
        var unlocked = m_UnlockedNations?.data ?? Array.Empty<string>();
        MetaObject? candidate = null;
        // a place past the unlocked nations falls back to the first unlocked nation that has the entry
        if (nationSelectOrder >= 0 && nationSelectOrder < unlocked.Length)
            candidate = Candidate(unlocked[nationSelectOrder], itemType, itemOrder);
        for (int i = 0; candidate == null && i < unlocked.Length; i++)
            candidate = Candidate(unlocked[i], itemType, itemOrder);
        hasReward = candidate != null && GenerateUnlockItemReward(reward, m_ItemSaves, (EItemType)itemType, candidate.name);
    }

    private MetaObject? Candidate(string? nation, int itemType, int itemOrder)
    {
        int index = nation == null || m_NationType == null ? -1 : m_NationType.IndexOf(nation, false);
        if (index < 0 || m_ItemsOrderData == null || index >= m_ItemsOrderData.m_Nations.Length)
            return null;
        var lists = m_ItemsOrderData[index];
        if (lists == null || itemType < 0 || itemType >= lists.length)
            return null;
        var list = lists[itemType];
        return list == null || itemOrder < 0 || itemOrder >= list.length ? null : list[itemOrder];
    }
}

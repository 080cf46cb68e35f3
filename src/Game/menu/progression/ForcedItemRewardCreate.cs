using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Levelup;

/// <summary>The items a level hands out whatever the unlock order; each counted item waits for its own popup.</summary>
public class ForcedItemRewardCreate : LevelupReward
{
    private static readonly EItemType[] s_CountedTypes = { EItemType.weapons, EItemType.armor, EItemType.binoculars, EItemType.helmets };

    [SerializeField] private EnumValue?[] m_DataEnums = Array.Empty<EnumValue?>();
    [SerializeField] private ItemStateContainer?[] m_ItemSaves = Array.Empty<ItemStateContainer?>();

    private int m_UnclaimedRewardCount;

    public int unclaimedRewardCount => m_UnclaimedRewardCount;

    public override bool hasReward => m_UnclaimedRewardCount > 0;

    public override void RestoreInitialState() => m_UnclaimedRewardCount = 0;

    protected override void OnClaim() => m_UnclaimedRewardCount--;

    public void ArtificiallyIncreaseRewardCount() => m_UnclaimedRewardCount++;

    /// <summary>True when any kind added at least one item; roles are granted without a popup and are not counted.</summary>
    public bool CreateRewardInDictionary(RewardData reward, MetaObject meta)
    {
        bool any = false;
        foreach (var type in s_CountedTypes)
        {
            int added = Add(reward, meta, type);
            m_UnclaimedRewardCount += added;
            any |= added > 0;
        }
        any |= Add(reward, meta, EItemType.roles) > 0;
        return any;
    }

    /// <summary>Whether the level entry holds a string array under every kind's key.</summary>
    public bool CanRead(MetaObject meta)
    {
        foreach (var key in m_DataEnums)
        {
            if (key?.enumType != null && meta.Get(key) is not StringArrayValue)
                return false;
        }
        return true;
    }

    private int Add(RewardData reward, MetaObject meta, EItemType type)
    {
        int index = (int)type;
        if (index >= m_DataEnums.Length || m_DataEnums[index] is not { enumType: not null } key)
            return 0;
        if (meta.Get(key) is not StringArrayValue names || names.value == null)
            return 0;
        int added = 0;
        foreach (var name in names.value)
        {
            if (GenerateUnlockItemReward(reward, m_ItemSaves, type, name))
                added++;
        }
        return added;
    }
}

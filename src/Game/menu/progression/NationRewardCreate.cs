/*
 * Collects the still locked nations of one unlock-order list, writes them into the reward and
 * later publishes their names. PlayerLevelUp calls RestoreInitialState, CreateRewardInDictionary
 * and, after the currency step, CreateRewardToClaim; m_ReceivedNations carries the names between
 * the last two.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>The nations of an unlock-order list that the player has not unlocked yet.</summary>
public class NationRewardCreate : LevelupReward
{
    [SerializeField] private BoolEvent? m_NationsReceived;
    [SerializeField] private StringContainer? m_NationContainer;
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private MetaObjectContainerContainer? m_NationUnlockOrder;

    private readonly List<string> m_ReceivedNations = new();

    public IReadOnlyList<string> receivedNations => m_ReceivedNations;

    public override void RestoreInitialState()
    {
        base.RestoreInitialState();
        // CreateRewardInDictionary only appends, so names left from an earlier level-up would be
        // published again and keep this share pending.
        m_ReceivedNations.Clear();
    }

    public void CreateRewardInDictionary(RewardData reward, int itemType, int order)
    {
        // the map is made by the first nation added: an empty one would never equal the backend's answer
        if (m_NationUnlockOrder == null || order < 0 || order >= m_NationUnlockOrder.length)
        {
            Log.Error($"NationRewardCreate::CreateRewardInDictionary no nation order {order}", this);
            hasReward = false;
            return;
        }
        var list = m_NationUnlockOrder[order];
        foreach (var nation in list?.data ?? Array.Empty<MetaObject>())
        {
            // For a list A, B, C with A unlocked, B and C are added. Without an unlocked list no
            // nation is excluded.
            if (nation == null || (m_UnlockedNations != null && m_UnlockedNations.Exists(nation.name)))
                continue;
            m_ReceivedNations.Add(nation.name);
            reward.AddItemReward(EItemType.nations, nation.name, EPurchaseState.Locked);
        }
        hasReward = m_ReceivedNations.Count > 0;
    }

    public void CreateRewardToClaim()
    {
        if (m_ReceivedNations.Count == 0)
            return;
        // Filled before the flag is set, so a listener to m_NationsReceived finds the new names.
        m_NationContainer?.Initialize(m_ReceivedNations.ToArray());
        if (m_NationsReceived != null)
            m_NationsReceived.value = true;
    }
}

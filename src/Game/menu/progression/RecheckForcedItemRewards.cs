/*
 * Goes through the levels below the player's rank and has the forced reward builder fill one
 * shared reward for them. It waits for the recheck flag to be true, either already in Awake or
 * through a later change, and then ends its subscription. If any level contributed, the reward is
 * published, the popups are raised and the unlock message is sent.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>Once per run: the forced unlocks of levels already passed that the player still lacks, with "forceunlock".</summary>
public class RecheckForcedItemRewards : SceneComponent
{
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private MetaObjectContainer? m_RankMeta;
    [SerializeField] private BoolEvent? m_ForceRecheck;
    [SerializeField] private SOEvent? m_CretePopups;
    [SerializeField] private RewardDataEvent? m_Reward;

    private ForcedItemRewardCreate? m_ForcedItemReward;
    private bool m_Subscribed;

    protected override void Awake()
    {
        // Fetched before ForceRecheck, which may run the check immediately.
        m_ForcedItemReward = GetComponent<ForcedItemRewardCreate>();
        if (m_ForcedItemReward == null)
            Log.Error($"RecheckForcedItemRewards::Awake {name} has no forced reward builder", this);
        if (m_ForceRecheck != null)
        {
            m_ForceRecheck.Register(ForceRecheck);
            // Set before the direct call below, so that Unsubscribe already works within it.
            m_Subscribed = true;
        }
        ForceRecheck();
    }

    protected override void OnDestroy() => Unsubscribe();

    public void ForceRecheck()
    {
        if (m_ForceRecheck == null || !m_ForceRecheck.value)
            return;
        Recheck();
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (m_Subscribed)
            m_ForceRecheck?.Unregister(ForceRecheck);
        // Makes a second call harmless, as when OnDestroy follows a completed recheck.
        m_Subscribed = false;
    }

    private void Recheck()
    {
        if (m_ForcedItemReward == null || m_RankMeta == null)
            return;
        var reward = new RewardData();
        var levels = new List<int>();
        // Limits the loop to existing entries: rank 5 with 3 entries checks levels 0, 1 and 2. The
        // player's current rank itself is not checked.
        int rank = Math.Min(m_Rank?.value ?? 0, m_RankMeta.length);
        for (int level = 0; level < rank; level++)
        {
            // Lists a level when the builder returns true for it; empty table entries are skipped.
            if (m_RankMeta[level] is { } entry && m_ForcedItemReward.CreateRewardInDictionary(reward, entry))
                levels.Add(level);
        }
        if (levels.Count == 0)
            return;
        // Published before the popups are raised, so their handlers find this reward in the
        // channel.
        if (m_Reward != null)
            m_Reward.value = reward;
        m_CretePopups?.Raise();
        VarnexForceUnlock.Send(levels.ToArray(), new VarnexForceUnlock.Delta(reward));
    }
}

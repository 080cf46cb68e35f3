/*
 * Keeps one subscription's record, cost and length, and works out its bonuses from them.
 * ParseSubscription has to run first: without a record IsActive and TryRenew return false.
 * ResetSubscription zeroes the published totals, and UpdateRewards adds to them battle by battle.
 * UpdateSubscriptionAppliedCount is a separate step that the caller makes.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Subscriptions;

/// <summary>
/// A stand-alone subscription bonus for editor wiring: sums chosen reward values into a bonus while the
/// subscription runs and counts the battles it applied to.
/// </summary>
public class SubscriptionRewards : ConfigAsset
{
    [Serializable]
    public class RewardValues
    {
        public SOEvents.LongEvent?[] m_Rewards = System.Array.Empty<SOEvents.LongEvent?>();
        /// <summary>
        /// Grows only while the subscription is active, whereas the potential bonus below also
        /// grows without it and shows what it would have given.
        /// </summary>
        public SOEvents.LongEvent? m_SubscriptionBonus;
        public SOEvents.LongEvent? m_SubscriptionPotentialBonus;
    }

    public bool m_RequiresVictory;
    public SOEvents.IntEvent? m_SubscriptionApplyCount;
    public SOEvents.BoolEvent? m_SubscriptionApplied;
    public SOEvents.LongEvent? m_Diamonds;
    public RewardValues[] m_RewardValues = System.Array.Empty<RewardValues>();
    public ESpecialSubscriptionType m_SubscriptionType = ESpecialSubscriptionType.None;
    public SimpleSubscriptionDictionary? m_SubscriptionDictionary;
    public MetaObjectContainer? m_SubscriptionMeta;
    public EnumValue m_CostEnum = new();
    public EnumValue m_DurationEnum = new();

    /// <summary>
    /// Fetched by ParseSubscription only, so a record saved afterwards is not seen until it runs
    /// again.
    /// </summary>
    [NonSerialized] private SimpleSubscription? m_Subscription;
    [NonSerialized] private long m_Cost;
    [NonSerialized] private long m_Duration;
    [NonSerialized] private string? m_Key;

    public string? key => m_Key;

    public void ParseSubscription()
    {
        // With type None the key stays null and no record is looked up.
        if (m_SubscriptionType == ESpecialSubscriptionType.None)
            return;
        m_Key = SubscriptionKeys.Of(m_SubscriptionType);
        m_Subscription = m_SubscriptionDictionary?.Get(m_Key);
        var meta = m_SubscriptionMeta?.Find(m_Key);
        m_Cost = SubscriptionKeys.ReadLong(meta, m_CostEnum);
        m_Duration = SubscriptionKeys.ReadLong(meta, m_DurationEnum);
    }

    public void ResetSubscription()
    {
        // Only the published outputs are cleared; the record, cost and length stay.
        foreach (var entry in m_RewardValues)
        {
            if (entry?.m_SubscriptionBonus != null)
                entry.m_SubscriptionBonus.value = 0;
            if (entry?.m_SubscriptionPotentialBonus != null)
                entry.m_SubscriptionPotentialBonus.value = 0;
        }
        if (m_SubscriptionApplyCount != null)
            m_SubscriptionApplyCount.value = 0;
        if (m_SubscriptionApplied != null)
            m_SubscriptionApplied.value = false;
    }

    /// <summary>
    /// The expiry itself is outside the term: with expire 5000, time 4999 is active and 5000 is
    /// not.
    /// </summary>
    public bool IsActive(ulong time) => m_Subscription != null && time < m_Subscription.expire;

    public bool TryRenew(ulong time)
    {
        // Renews only an expired record that is set to renew and can be paid for: at cost 100, a
        // balance of 100 renews and leaves 0, while 99 is refused and changes nothing.
        if (m_Subscription == null || time < m_Subscription.expire || !m_Subscription.renew || m_Diamonds == null || m_Diamonds.value < m_Cost)
            return false;
        // The new term starts at the current time, not at the old expiry, so a gap between them is
        // not counted as used.
        m_Subscription.expire = SubscriptionKeys.Expiry(Utils.Time.GetCurrentTimeMillis(), m_Duration);
        m_Diamonds.value -= m_Cost;
        return true;
    }

    public void UpdateRewards(bool victory, bool active)
    {
        // When a victory is required, a lost battle leaves even the potential bonus unchanged.
        if (m_RequiresVictory && !victory)
            return;
        foreach (var entry in m_RewardValues)
        {
            if (entry == null)
                continue;
            // Rewards of 30, null and 20 sum to 50; the potential bonus rises by 50 either way,
            // the real one only when active.
            long sum = 0;
            foreach (var reward in entry.m_Rewards)
                sum += reward?.value ?? 0;
            if (entry.m_SubscriptionPotentialBonus != null)
                entry.m_SubscriptionPotentialBonus.value += sum;
            if (active && entry.m_SubscriptionBonus != null)
                entry.m_SubscriptionBonus.value += sum;
        }
    }

    public void UpdateSubscriptionAppliedCount(bool active)
    {
        if (!active)
            return;
        if (m_SubscriptionApplyCount != null)
            m_SubscriptionApplyCount.value += 1;
        if (m_SubscriptionApplied != null)
            m_SubscriptionApplied.value = true;
    }
}

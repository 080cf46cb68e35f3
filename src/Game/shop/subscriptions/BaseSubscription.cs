using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.Subscriptions;

/// <summary>
/// One special subscription: its price and term from the configuration, its record in the saved subscriptions,
/// renewal after a battle and the battle reward it boosts.
/// </summary>
public abstract class BaseSubscription : ConfigAsset
{
    public bool m_RequiresVictory;
    public SOEvents.LongEvent? m_Diamonds;
    public SimpleSubscriptionDictionary? m_SubscriptionDictionary;
    public MetaObjectContainer? m_SubscriptionMeta;
    public EnumValue m_CostEnum = new();
    public EnumValue m_DurationEnum = new();

    [NonSerialized] protected long m_Cost;
    [NonSerialized] protected long m_Duration;
    [NonSerialized] protected string? m_Key;

    public string? key => m_Key;

    public long cost => m_Cost;

    public long duration => m_Duration;

    public abstract ESpecialSubscriptionType m_SubscriptionType { get; }

    /// <summary>
    /// Looked up on every use: each player document replaces the whole dictionary, and a record kept from an
    /// earlier one would be renewed while the current one stays expired.
    /// </summary>
    public SimpleSubscription? m_Subscription => m_Key == null ? null : m_SubscriptionDictionary?.Get(m_Key);

    public abstract void ResetSubscription();

    protected abstract void UpdateRewardsInternal(bool subscriptionIsActive);

    public void ParseSubscription()
    {
        if (m_SubscriptionType == ESpecialSubscriptionType.None || m_Key != null)
            return;
        m_Key = SubscriptionKeys.Of(m_SubscriptionType);
        var meta = m_SubscriptionMeta?.Find(m_Key);
        if (meta == null)
        {
            Log.Error($"{nameof(BaseSubscription)}::{nameof(ParseSubscription)} no configuration for subscription {m_Key}", this);
            return;
        }
        m_Cost = SubscriptionKeys.ReadLong(meta, m_CostEnum);
        m_Duration = SubscriptionKeys.ReadLong(meta, m_DurationEnum);
    }

    /// <summary>A renewal counts from the time of the check, not from the old expiry.</summary>
    public bool TryRenew(ulong time)
    {
        var record = m_Subscription;
        if (record == null || time < record.expire || !record.renew || m_Diamonds == null || m_Diamonds.value < m_Cost)
            return false;
        record.expire = time + (ulong)m_Duration;
        m_Diamonds.value -= m_Cost;
        return true;
    }

    public bool IsActive(ulong time) => m_Subscription is { } record && time < record.expire;

    public void UpdateRewards(bool victory, bool subscriptionIsActive)
    {
        if (!m_RequiresVictory || victory)
            UpdateRewardsInternal(subscriptionIsActive);
    }
}

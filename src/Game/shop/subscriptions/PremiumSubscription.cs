/*
 * Credits each reward's growth to its bonus while the subscription is active. m_PotentialBonus
 * holds the received value as of the last update, so the difference is what came in since then. A
 * reset clears both the bonus and that mark.
 */
using Engine;

namespace Fennick.Subscriptions;

/// <summary>The premium subscription: collects a bonus on what chosen reward values grew by while it runs.</summary>
public class PremiumSubscription : BaseSubscription
{
    [Serializable]
    public class Rewards
    {
        public SOEvents.LongEvent? m_Received;
        public SOEvents.LongEvent? m_Bonus;
        public SOEvents.LongEvent? m_PotentialBonus;
    }

    public SOEvents.BoolEvent? m_VisiblePremiumRewards;
    public Rewards[] m_Rewards = System.Array.Empty<Rewards>();

    public override ESpecialSubscriptionType m_SubscriptionType => ESpecialSubscriptionType.Premium;

    public override void ResetSubscription()
    {
        foreach (var entry in m_Rewards)
        {
            if (entry == null)
                continue;
            if (entry.m_Bonus != null)
                entry.m_Bonus.value = 0;
            if (entry.m_PotentialBonus != null)
                entry.m_PotentialBonus.value = 0;
        }
    }

    protected override void UpdateRewardsInternal(bool subscriptionIsActive)
    {
        bool visible = false;
        foreach (var entry in m_Rewards)
        {
            if (entry?.m_Received == null || entry.m_PotentialBonus == null)
                continue;
            // With 150 received and a mark of 100, the bonus grows by 50 and the mark becomes 150;
            // at 180 the next update adds 30.
            if (subscriptionIsActive && entry.m_Bonus != null)
                entry.m_Bonus.value += entry.m_Received.value - entry.m_PotentialBonus.value;
            // The mark moves while inactive too, so growth from that time is not credited later.
            entry.m_PotentialBonus.value = entry.m_Received.value;
            // A bonus collected earlier keeps the rewards visible even when the subscription is no
            // longer active.
            visible |= entry.m_Bonus is { value: > 0 };
        }
        m_VisiblePremiumRewards?.SetUniqueValue(visible);
    }
}

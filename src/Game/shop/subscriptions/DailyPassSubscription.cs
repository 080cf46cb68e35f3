/*
 * Adds one to the shared counter for each battle that BaseSubscription.UpdateRewards passes on
 * while the subscription is active, and a reset puts the counter back to zero; with no counter
 * assigned, both do nothing.
 */
namespace Fennick.Subscriptions;

/// <summary>The daily pass: counts the battles played while it runs.</summary>
public class DailyPassSubscription : BaseSubscription
{
    public SOEvents.IntEvent? m_DailyPassCount;

    public override ESpecialSubscriptionType m_SubscriptionType => ESpecialSubscriptionType.Daily;

    public override void ResetSubscription()
    {
        if (m_DailyPassCount != null)
            m_DailyPassCount.value = 0;
    }

    protected override void UpdateRewardsInternal(bool subscriptionIsActive)
    {
        if (subscriptionIsActive && m_DailyPassCount != null)
            m_DailyPassCount.value += 1;
    }
}

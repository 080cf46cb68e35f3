/*
 * Prepares the subscriptions on Start, then handles each battle result in OnRecheckSubscriptions.
 * One request object is shared by the renewals, with its id set before each send.
 */
using Engine;

namespace Fennick.Subscriptions;

/// <summary>
/// The battle results' hook into the subscriptions: after every battle each subscription is renewed when due
/// and affordable, then gives its battle reward by whether it runs.
/// </summary>
public class SubscriptionBattleRewards : SceneComponent, ISubscriptionBattleRewards
{
    [SerializeField] private SOEvents.BoolEvent? m_SubscriptionsAssumedRenewed;
    [SerializeField] private BaseSubscription?[] m_PossibleSubscriptions = System.Array.Empty<BaseSubscription?>();

    [NonSerialized] private VarnexSimpleSubscription.RequestData m_Request = new(string.Empty, VarnexSimpleSubscription.ESubscriptionAction.Enable);

    protected override void Start()
    {
        foreach (var subscription in m_PossibleSubscriptions)
        {
            if (subscription == null)
                continue;
            subscription.ResetSubscription();
            subscription.ParseSubscription();
        }
    }

    public void OnRecheckSubscriptions(bool victory)
    {
        // Read once, so that all subscriptions are judged at the same instant.
        ulong now = unchecked((ulong)Utils.Time.GetCurrentTimeMillis());
        bool renewed = false;
        foreach (var subscription in m_PossibleSubscriptions)
        {
            // The |= operator does not short-circuit, so the remaining subscriptions are still
            // processed after one has renewed.
            if (subscription != null)
                renewed |= RecheckOrRenewSubscription(subscription, victory, now);
        }
        if (m_SubscriptionsAssumedRenewed != null)
            m_SubscriptionsAssumedRenewed.value = renewed;
    }

    public bool RecheckOrRenewSubscription(BaseSubscription subscription, bool victory, ulong now)
    {
        // Renewal comes before the activity check, so a subscription renewed just now can count as
        // active for this battle's reward.
        bool renewed = subscription.TryRenew(now);
        bool active = subscription.IsActive(now);
        subscription.UpdateRewards(victory, active);
        // Only a renewal that left the subscription active is sent, yet the return value reports
        // any renewal.
        if (renewed && active)
        {
            m_Request.id = subscription.key;
            m_Request.action = (int)VarnexSimpleSubscription.ESubscriptionAction.Enable;
            VarnexSimpleSubscription.Send(m_Request);
        }
        return renewed;
    }
}

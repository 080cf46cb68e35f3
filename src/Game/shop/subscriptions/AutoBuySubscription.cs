/*
 * Listens to the bought-subscription event from Awake until OnDestroy and takes the event's value
 * as the key of the subscription to renew. Renew compares the configured cost with the balance,
 * and either charges it, extends the saved record and sends Enable, or sends Disable, turns
 * renewal off and announces the end. The two request objects are reused, with only their id
 * changing from call to call.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Subscriptions;

namespace Fennick.UI.MainMenu;

/// <summary>Answers a due renewal: paid from the balance when it is enough, otherwise renewal off and the ended popup queued.</summary>
public class AutoBuySubscription : SceneComponent
{
    [Serializable]
    public class Enums
    {
        public EnumValue m_Duration = new();
        public EnumValue m_Cost = new();
    }

    [SerializeField] private SOEvents.StringEvent? m_SubscriptionEnded;
    [SerializeField] private SOEvents.LongEvent? m_Currency;
    [SerializeField] private SOEvents.StringEvent? m_BoughtSubscription;
    [SerializeField] private SimpleSubscriptionDictionary? m_Subscriptions;
    [SerializeField] private MetaObjectContainer? m_SubscriptionData;
    [SerializeField] private StringQueue? m_SubscriptionEndedQueue;
    [SerializeField] private Enums m_Enums = new();

    [NonSerialized] private readonly VarnexSimpleSubscription.RequestData m_RequestData = new(string.Empty, VarnexSimpleSubscription.ESubscriptionAction.Enable);
    [NonSerialized] private readonly VarnexSimpleSubscription.RequestData m_FailedRequestData = new(string.Empty, VarnexSimpleSubscription.ESubscriptionAction.Disable);
    [NonSerialized] private Action? m_OnDue;

    /// <summary>
    /// The delegate is kept in m_OnDue so that OnDestroy unregisters the same instance.
    /// </summary>
    protected override void Awake() => m_BoughtSubscription?.Register(m_OnDue = OnDue);

    protected override void OnDestroy()
    {
        if (m_OnDue != null)
            m_BoughtSubscription?.Unregister(m_OnDue);
    }

    private void OnDue()
    {
        if (m_BoughtSubscription?.value is { } key)
            Renew(key);
    }

    public void Renew(string key)
    {
        // A key without configuration has no price, so nothing is charged, changed or sent.
        var meta = m_SubscriptionData?.Find(key);
        if (meta == null)
            return;
        var record = m_Subscriptions?.Get(key);
        long price = SubscriptionKeys.ReadLong(meta, m_Enums.m_Cost);
        // A balance equal to the price is enough: 500 against a cost of 500 renews and leaves 0.
        if (m_Currency != null && m_Currency.value >= price)
        {
            m_Currency.value -= price;
            if (record != null)
            {
                // The new term is computed from the current time, not from the old expiry.
                record.expire = SubscriptionKeys.Expiry(Utils.Time.GetCurrentTimeMillis(), SubscriptionKeys.ReadLong(meta, m_Enums.m_Duration));
                record.renew = true;
            }
            m_RequestData.id = key;
            VarnexSimpleSubscription.Send(m_RequestData);
            return;
        }
        m_FailedRequestData.id = key;
        VarnexSimpleSubscription.Send(m_FailedRequestData);
        if (record == null)
            return;
        record.renew = false;
        // The key goes into the queue before the event is raised, so a listener that reads the
        // queue at once finds it there.
        m_SubscriptionEndedQueue?.Enqueue(key);
        m_SubscriptionEnded?.Raise();
    }
}

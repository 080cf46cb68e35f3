using Engine;
using Fennick.Subscriptions;

namespace Fennick.Configs.Containers;

/// <summary>
/// Publishes each saved subscription's time left and running flag every frame, asks for a renewal while an
/// expired one renews, and reports an ending once.
/// </summary>
public class SubscriptionTimer : SceneComponent
{
    [SerializeField] private SimpleSubscriptionDictionary? m_SubscriptionSaves;
    [SerializeField] private RuntimeLongEventDictionary? m_SubscriptionTimers;
    [SerializeField] private RuntimeBoolEventDictionary? m_SubscriptionTimersRunning;
    [SerializeField] private StringQueue? m_SubscriptionEndedQueue;
    [SerializeField] private SOEvents.StringEvent? m_BoughtSubscription;
    [SerializeField] private SOEvents.StringEvent? m_SubscriptionEnded;

    protected override void Awake()
    {
        if (m_SubscriptionSaves != null && m_SubscriptionTimers != null && m_SubscriptionTimersRunning != null)
        {
            foreach (var key in m_SubscriptionSaves.dictionary.Keys.ToArray())
            {
                if (m_SubscriptionTimers.Get(key) == null)
                    m_SubscriptionTimers.Set(key, new Events.LongEvent());
                if (m_SubscriptionTimersRunning.Get(key) == null)
                    m_SubscriptionTimersRunning.Set(key, new Events.BoolEvent());
            }
        }
        Update();
    }

    protected override void Update()
    {
        if (m_SubscriptionSaves == null || !m_SubscriptionSaves.initialized || m_SubscriptionTimers == null || m_SubscriptionTimersRunning == null)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var (key, record) in m_SubscriptionSaves.dictionary)
        {
            if (record == null || m_SubscriptionTimers.Get(key) is not { } timeLeft || m_SubscriptionTimersRunning.Get(key) is not { } running)
                continue;
            long left = SubscriptionKeys.TimeLeft(record, now);
            if (left <= 0 && record.renew)
            {
                if (running.value)
                    running.value = false;
                if (m_BoughtSubscription != null)
                    m_BoughtSubscription.value = key;
            }
            else if (left <= 0)
            {
                if (!running.value)
                    continue;
                m_SubscriptionEndedQueue?.Enqueue(key);
                if (m_SubscriptionEnded != null)
                    m_SubscriptionEnded.value = key;
                running.value = false;
            }
            else
            {
                timeLeft.value = left;
                if (!running.value)
                    running.value = true;
            }
        }
    }
}

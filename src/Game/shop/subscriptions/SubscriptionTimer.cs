/*
 * Turns the saved expiry times into live events that cards and other listeners can follow by key.
 * Awake makes the events for the saved keys and runs one Update at once, so their values do not
 * wait for the first frame. Update then sorts each record into expired but renewing, expired for
 * good, or running.
 */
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
        if (m_SubscriptionSaves != null)
        {
            // Loops over a copy of the keys, so a change to the saves during the loop cannot break
            // it.
            foreach (var key in m_SubscriptionSaves.dictionary.Keys.ToArray())
                Observables(key);
        }
        Update();
    }

    /// <summary>
    /// Made when missing, also for a record that a later document brought: the running flag of the daily pass is
    /// needed before any card was shown.
    /// </summary>
    private (Events.LongEvent? timeLeft, Events.BoolEvent? running) Observables(string key)
    {
        if (m_SubscriptionTimers == null || m_SubscriptionTimersRunning == null)
            return (null, null);
        var timeLeft = m_SubscriptionTimers.Get(key);
        if (timeLeft == null)
            m_SubscriptionTimers.Set(key, timeLeft = new Events.LongEvent());
        var running = m_SubscriptionTimersRunning.Get(key);
        if (running == null)
            m_SubscriptionTimersRunning.Set(key, running = new Events.BoolEvent());
        return (timeLeft, running);
    }

    protected override void Update()
    {
        // Until the saves are initialized nothing is judged, so no ending is reported from
        // unloaded data.
        if (m_SubscriptionSaves == null || !m_SubscriptionSaves.initialized || m_SubscriptionTimers == null || m_SubscriptionTimersRunning == null)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var (key, record) in m_SubscriptionSaves.dictionary)
        {
            if (record == null || Observables(key) is not ({ } timeLeft, { } running))
                continue;
            long left = SubscriptionKeys.TimeLeft(record, now);
            // A time left of exactly 0 counts as expired. The key is posted on each frame until
            // the expiry moves or renewal is switched off, and no ending is reported here.
            if (left <= 0 && record.renew)
            {
                if (running.value)
                    running.value = false;
                if (m_BoughtSubscription != null)
                    m_BoughtSubscription.value = key;
            }
            else if (left <= 0)
            {
                // The running flag is the memory of what was reported: an ending needs it true and
                // then clears it. A record already expired when its flag was made, hence false, is
                // not announced.
                if (!running.value)
                    continue;
                m_SubscriptionEndedQueue?.Enqueue(key);
                if (m_SubscriptionEnded != null)
                    m_SubscriptionEnded.value = key;
                running.value = false;
            }
            else
            {
                // The time is written before the flag, because a card reads it when the flag turns
                // true.
                timeLeft.value = left;
                if (!running.value)
                    running.value = true;
            }
        }
    }
}

/*
 * Turns each store callback into an entry of message name, arguments and thread id, queued in the
 * order they came. Add runs on the store's thread and wakes WaitFor, which blocks the test's
 * thread until the total is reached.
 */
using System.Collections.Concurrent;
using Platform.Purchasing;

namespace Game.Tests.Backend.Purchase;

/// <summary>Records every library message with the thread it came on; tests wait for a count instead of a time.</summary>
internal sealed class RecordingPurchasingHandler : IPurchasingHandler
{
    private readonly ConcurrentQueue<(string Message, string[] Args, int Thread)> m_messages = new();
    private readonly object m_arrived = new();

    /// <summary>
    /// Each read copies the queue, so an array taken earlier does not grow as more messages come.
    /// </summary>
    public IReadOnlyList<(string Message, string[] Args, int Thread)> messages => m_messages.ToArray();

    public IEnumerable<string> names => messages.Select(m => m.Message);

    /// <summary>Waits until this many messages have come (at most ten seconds, for a loaded machine).</summary>
    public void WaitFor(int count)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        lock (m_arrived)
        {
            // Monitor.Wait releases the lock so that Add can pulse; the 100 ms limit makes the
            // loop look at the deadline again even when nothing arrives.
            while (m_messages.Count < count && DateTime.UtcNow < end)
                Monitor.Wait(m_arrived, TimeSpan.FromMilliseconds(100));
        }
        Assert.True(m_messages.Count >= count, $"{count} messages were expected, {m_messages.Count} came: {string.Join(", ", names)}");
    }

    private void Add(string message, params string[] args)
    {
        // Queued before the pulse, so a woken waiter already counts this message.
        m_messages.Enqueue((message, args, Environment.CurrentManagedThreadId));
        lock (m_arrived)
            Monitor.PulseAll(m_arrived);
    }

    public void OnBillingConnected(string code) => Add(nameof(OnBillingConnected), code);

    public void OnProducts(string json) => Add(nameof(OnProducts), json);

    public void OnPurchase(string receipt, string orderId) => Add(nameof(OnPurchase), receipt, orderId);

    public void OnPurchaseRestored(string productId, string receipt, string orderId) => Add(nameof(OnPurchaseRestored), productId, receipt, orderId);

    public void OnCanceled(string text) => Add(nameof(OnCanceled), text);

    public void OnFailed(string code) => Add(nameof(OnFailed), code);
}

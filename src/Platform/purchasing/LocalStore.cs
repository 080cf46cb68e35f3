using System.Diagnostics;
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Platform.Purchasing;

/// <summary>
/// The purchasing library's stand-in: sells the products of content/platform/products.json for no money, signs a
/// receipt for each purchase, keeps paid purchases until the game consumes them and restores them after a restart.
/// Calls return at once; every message is delivered later on the store's own thread, as a phone's library does.
/// Receipts, order ids and nonces are registered as log secrets the moment they are made or read.
/// </summary>
public sealed class LocalStore : IPurchasingLibrary, IDisposable
{
    /// <summary>The failure code of a position that names no listed product (the billing service's "item unavailable").</summary>
    public const int ItemUnavailable = 4;

    /// <summary>The failure code of a purchase the store could not record (the billing service's "error").</summary>
    public const int StoreError = 6;

    private const int OrderIdBytes = 12;
    private const int NonceBytes = 16;

    private readonly LocalStoreOptions m_options;
    private readonly object m_lock = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> m_jobs = new();
    private readonly Queue<StoreOutcome> m_script = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly Thread m_thread;
    private readonly Lazy<string?> m_key;
    private readonly Lazy<PendingPurchases> m_pending;
    private IPurchasingHandler? m_handler;
    private List<StoreProduct> m_listed = new();
    private long m_posted;
    private bool m_disposed;

    public LocalStore(LocalStoreOptions options)
    {
        m_options = options;
        m_key = new Lazy<string?>(ReadKey);
        m_pending = new Lazy<PendingPurchases>(() => new PendingPurchases(options.PlayerDirectory));
        m_thread = new Thread(Run) { IsBackground = true, Name = nameof(LocalStore) };
        m_thread.Start();
    }

    /// <summary>The thread every message is delivered on.</summary>
    public int threadId => m_thread.ManagedThreadId;

    /// <summary>The purchases paid and not consumed, as store-pending.json holds them.</summary>
    public IReadOnlyList<PendingPurchase> pending
    {
        get
        {
            lock (m_lock)
                return m_pending.Value.Items.ToList();
        }
    }

    /// <summary>The outcomes of the next purchases, in order; once they are used up every purchase succeeds.</summary>
    public void Script(params StoreOutcome[] outcomes)
    {
        lock (m_lock)
        {
            foreach (var outcome in outcomes)
                m_script.Enqueue(outcome);
        }
    }

    public void Init(IReadOnlyList<string> productIds, IPurchasingHandler handler)
    {
        List<StoreProduct> listed = new();
        foreach (var id in productIds)
        {
            var product = m_options.Products.FirstOrDefault(p => string.Equals(p.ProductId, id, StringComparison.Ordinal));
            if (product != null && !listed.Contains(product))
                listed.Add(product);
        }
        var message = new JObject { ["products"] = new JArray(listed.Select(p => p.ToMessage())) }.ToString(Formatting.None);
        lock (m_lock)
        {
            m_handler = handler;
            m_listed = listed;
        }
        Deliver(h => h.OnBillingConnected("0"));
        Deliver(h => h.OnProducts(message));
    }

    public void RestorePurchases()
    {
        if (!Connected(nameof(RestorePurchases)))
            return;
        // what is owned when asked: a purchase paid while the answer travels is reported by its own answer
        var owned = pending;
        Deliver(h =>
        {
            foreach (var purchase in owned)
                h.OnPurchaseRestored(purchase.ProductId, purchase.Receipt, purchase.OrderId);
        });
    }

    public void Buy(int position)
    {
        if (!Connected(nameof(Buy)))
            return;
        StoreProduct? product;
        StoreOutcome outcome;
        lock (m_lock)
        {
            product = position >= 0 && position < m_listed.Count ? m_listed[position] : null;
            outcome = m_script.Count > 0 ? m_script.Dequeue() : StoreOutcome.Success;
        }
        if (product == null)
        {
            Log.Error($"LocalStore::Buy there is no product at position {position.ToString(CultureInfo.InvariantCulture)}");
            Deliver(h => h.OnFailed(ItemUnavailable.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        // Settled on the store's thread in the order bought, so the answers keep that order too.
        Post(0, () => Settle(product, outcome));
    }

    public void Consume(string receipt)
    {
        bool removed;
        try
        {
            lock (m_lock)
                removed = m_pending.Value.Remove(receipt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left pending: it is restored at the next start, and the backend refuses it as credited before.
            Log.Error($"LocalStore::Consume the pending purchases could not be written ({e.Message}); the purchase stays pending");
            return;
        }
        if (!removed)
            Log.Warning("LocalStore::Consume no pending purchase has that receipt; nothing was consumed");
    }

    private void Settle(StoreProduct product, StoreOutcome outcome)
    {
        switch (outcome.Kind)
        {
            case StoreOutcomeKind.Cancel:
                Deliver(h => h.OnCanceled("canceled by the player"));
                break;
            case StoreOutcomeKind.Fail:
                Deliver(h => h.OnFailed(outcome.Code.ToString(CultureInfo.InvariantCulture)));
                break;
            default:
                Pay(product, outcome);
                break;
        }
    }

    // Paid: recorded first, then reported (or, with no answer, only recorded).
    private void Pay(StoreProduct product, StoreOutcome outcome)
    {
        var key = m_key.Value;
        if (key == null)
        {
            Deliver(h => h.OnFailed(ItemUnavailable.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        var orderId = "LOCAL." + StoreReceipt.Random(OrderIdBytes);
        var nonce = StoreReceipt.Random(NonceBytes);
        Log.AddSecret(orderId);
        Log.AddSecret(nonce);
        var receipt = StoreReceipt.Sign(key, product.ProductId, orderId, m_options.Clock(), nonce, outcome.Kind == StoreOutcomeKind.Test);
        Log.AddSecret(receipt);
        try
        {
            lock (m_lock)
                m_pending.Value.Add(new PendingPurchase(product.ProductId, orderId, receipt));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not recorded means not paid: a purchase that a restart could not restore is never reported.
            Log.Error($"LocalStore::Buy the purchase of {product.ProductId} could not be recorded ({e.Message}); it failed");
            Deliver(h => h.OnFailed(StoreError.ToString(CultureInfo.InvariantCulture)));
            return;
        }
        Log.Info($"LocalStore::Buy {product.ProductId} paid");
        if (outcome.Kind != StoreOutcomeKind.None)
            Deliver(h => h.OnPurchase(receipt, orderId));
    }

    private string? ReadKey()
        => KeyFile.Resolve(Path.Combine(m_options.DataDirectory, LocalStoreOptions.KeyFileName), "LocalStore::ReadKey (nothing can be sold)");

    private bool Connected(string call)
    {
        lock (m_lock)
        {
            if (m_handler != null)
                return true;
        }
        Log.Error($"LocalStore::{call} called before Init; ignored");
        return false;
    }

    private void Deliver(Action<IPurchasingHandler> message)
    {
        IPurchasingHandler? handler;
        lock (m_lock)
            handler = m_handler;
        if (handler != null)
            Post(m_options.Delay.Ticks, () => message(handler));
    }

    private void Post(long delayTicks, Action work)
    {
        lock (m_lock)
        {
            if (m_disposed)
                return;
            // Equal due times keep their posting order.
            m_jobs.Enqueue(work, (m_clock.Elapsed.Ticks + delayTicks, m_posted++));
            Monitor.PulseAll(m_lock);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (m_lock)
            {
                while (true)
                {
                    if (m_disposed)
                        return;
                    if (m_jobs.TryPeek(out _, out var next))
                    {
                        var wait = next.Due - m_clock.Elapsed.Ticks;
                        if (wait <= 0)
                            break;
                        Monitor.Wait(m_lock, TimeSpan.FromTicks(wait));
                    }
                    else
                    {
                        Monitor.Wait(m_lock);
                    }
                }
                work = m_jobs.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A handler that throws loses its own message only; the store goes on.
                Log.Error($"LocalStore::Run a message handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Stops the store's thread; messages not delivered yet are dropped, as when the game is closed.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            m_disposed = true;
            m_jobs.Clear();
            Monitor.PulseAll(m_lock);
        }
        if (Environment.CurrentManagedThreadId != m_thread.ManagedThreadId)
            m_thread.Join();
    }
}

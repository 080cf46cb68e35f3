using System.Collections.Concurrent;
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.IAP;
using Fennick.VarnexData;
using Newtonsoft.Json.Linq;
using Platform.Purchasing;
using Varnex.Commands;

namespace Game.Tests.Backend.Purchase;

/// <summary>
/// The test bridge between the purchase command and the local store, standing in for the shop's store: the library's
/// messages come on the store's thread and hand the receipt to the backend's buy command from there; the backend's
/// answer consumes the oldest transaction the backend was asked about. The store's answer to a purchase belongs to
/// the newest one not answered yet (one left without an answer stays behind, as a purchase closed mid-way does).
/// </summary>
internal sealed class LocalStoreBridge(IPurchasingLibrary library) : IStore, IPurchasingHandler
{
    private readonly object m_lock = new();
    private readonly List<(string ProductId, string? Receipt)> m_transactions = new();
    private readonly ConcurrentQueue<string> m_events = new();
    private readonly ConcurrentQueue<string> m_secrets = new();
    private Buy? m_buy;
    private string[] m_listed = [];
    private bool m_billing;

    /// <summary>What happened, in order: "purchase ID", "restored ID", "canceled", "failed CODE", "consumed STATUS diamond".</summary>
    public IReadOnlyList<string> events => m_events.ToArray();

    /// <summary>Every receipt and order id the store handed over.</summary>
    public IReadOnlyList<string> secrets => m_secrets.ToArray();

    public void Setup(Buy buyCommand, IAPStoreSetup? storeSetup)
    {
        m_buy = buyCommand;
        library.Init(storeSetup?.products?.ids ?? [], this);
    }

    public void Consume(IAPTransaction transaction, EBillingPurchaseStatus status) => library.Consume(transaction.receipt);

    // left in the library: it is restored at the next start
    public void KeepPending()
    {
        lock (m_lock)
        {
            int index = m_transactions.FindIndex(t => t.Receipt != null);
            if (index >= 0)
                m_transactions.RemoveAt(index);
        }
        m_events.Enqueue("kept");
    }

    public void Buy(string productId, int index)
    {
        int position = Array.IndexOf(m_listed, productId);
        lock (m_lock)
            m_transactions.Add((productId, null));
        library.Buy(position);
    }

    public void ConsumePending(EBillingPurchaseStatus status, RewardData? data)
    {
        string? receipt;
        lock (m_lock)
        {
            int index = m_transactions.FindIndex(t => t.Receipt != null);
            if (index < 0)
                return;
            receipt = m_transactions[index].Receipt!;
            m_transactions.RemoveAt(index);
        }
        library.Consume(receipt);
        m_events.Enqueue($"consumed {status} {data?.diamond}");
    }

    public bool IsBillingSupported() => m_billing;

    public void OnBillingConnected(string code) => m_billing = code == "0";

    public void OnProducts(string json)
    {
        m_listed = ((JArray)JObject.Parse(json)["products"]!).Select(p => (string)p["productId"]!).ToArray();
        m_events.Enqueue("products");
        library.RestorePurchases();
    }

    public void OnPurchase(string receipt, string orderId)
    {
        Keep(receipt, orderId);
        string productId;
        lock (m_lock)
        {
            int index = m_transactions.FindLastIndex(t => t.Receipt == null);
            productId = m_transactions[index].ProductId;
            m_transactions[index] = (productId, receipt);
        }
        m_events.Enqueue("purchase " + productId);
        m_buy!.SendWith(productId, receipt, false, true);
    }

    public void OnPurchaseRestored(string productId, string receipt, string orderId)
    {
        Keep(receipt, orderId);
        lock (m_lock)
            m_transactions.Add((productId, receipt));
        m_events.Enqueue("restored " + productId);
        m_buy!.SendWith(productId, receipt, false, true);
    }

    public void OnCanceled(string text) => Drop("canceled");

    public void OnFailed(string code) => Drop("failed " + code);

    // The secrets of the purchase are masked in every log line from the moment they arrive.
    private void Keep(string receipt, string orderId)
    {
        Log.AddSecret(receipt);
        Log.AddSecret(orderId);
        m_secrets.Enqueue(receipt);
        m_secrets.Enqueue(orderId);
    }

    private void Drop(string what)
    {
        lock (m_lock)
        {
            int index = m_transactions.FindLastIndex(t => t.Receipt == null);
            if (index >= 0)
                m_transactions.RemoveAt(index);
        }
        m_events.Enqueue(what);
    }
}

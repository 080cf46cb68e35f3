using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs.IAP;
using Fennick.VarnexData;
using Newtonsoft.Json.Linq;
using Platform.Purchasing;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// The shop's store over the purchasing library. The library's messages reach it on the main thread (the
/// <see cref="MessageHandler"/> hands them over), so the queue, the catalogue and every channel are main-thread only.
/// Transactions are paired by what identifies them: a store answer belongs to the oldest purchase bought in this run
/// that has no receipt yet (restored ones already have theirs); a backend answer belongs to the oldest receipt sent
/// for verification, since the backend answers in sending order. A purchase is consumed only after a verdict.
/// </summary>
public class Store : IStore
{
    public const string s_PurchaseCrash = "IAP OnPurchase crash : Message:{0} Stack:{1}";

    private IAPStoreSetup? m_Setup;
    private readonly IPurchasingLibrary m_NativeInterface;
    private Buy? m_BuyCommand;
    private readonly List<IAPTransaction> m_PendingTransactions = new();
    // the receipts sent for verification, oldest first: the order the backend answers in
    private readonly Queue<IAPTransaction> m_Verifying = new();
    // the receipts consumed in this run, and whether each came by a restore: a late report of one is not verified again
    private readonly Dictionary<string, bool> m_Consumed = new(StringComparer.Ordinal);
    private int?[] m_CatalogIndexMap = System.Array.Empty<int?>();
    private bool m_BillingSupported;
    private MessageHandler? m_Handler;

    public Store(IPurchasingLibrary library)
    {
        m_NativeInterface = library ?? throw new ArgumentNullException(nameof(library));
    }

    /// <summary>Transactions started or restored and not consumed, oldest first.</summary>
    public IReadOnlyList<IAPTransaction> pendingTransactions => m_PendingTransactions;

    /// <summary>The position of each catalogue product in the library's list, none until listed.</summary>
    public IReadOnlyList<int?> catalogIndexMap => m_CatalogIndexMap;

    public MessageHandler? handler => m_Handler;

    public void Setup(Buy buyCommand, IAPStoreSetup? storeSetup)
    {
        m_BuyCommand = buyCommand;
        m_Setup = storeSetup;
        var products = storeSetup?.products;
        m_CatalogIndexMap = new int?[products?.count ?? 0];
        m_Handler = new MessageHandler();
        m_Handler.handlers["OnProducts"] = OnProducts;
        m_Handler.handlers["OnCanceled"] = OnCanceled;
        m_Handler.handlers["OnFailed"] = OnFailed;
        m_Handler.handlers["OnBillingConnected"] = OnBillingConnected;
        m_Handler.handlersTwoParam["OnPurchase"] = OnPurchase;
        m_Handler.handlersThreeParam["OnPurchaseRestored"] = OnPurchaseRestored;
        m_NativeInterface.Init(products?.ids ?? System.Array.Empty<string>(), m_Handler);
        Log.Info("IAP: store [ OK ]");
    }

    public void Buy(string productId, int index)
    {
        int? position = index >= 0 && index < m_CatalogIndexMap.Length ? m_CatalogIndexMap[index] : null;
        if (position is not { } listed)
        {
            // nothing will ever answer this purchase: the popup must not wait for it
            Log.Error($"IAP Buy: {productId} is not listed by the store; nothing was bought");
            Respond(IAPStoreSetup.Failure);
            return;
        }
        m_PendingTransactions.Add(new IAPTransaction(productId));
        m_NativeInterface.Buy(listed);
    }

    public void Consume(IAPTransaction transaction, EBillingPurchaseStatus status)
    {
        Log.Info("IAP Consume: " + transaction.productId);
        m_PendingTransactions.Remove(transaction);
        if (!string.IsNullOrEmpty(transaction.receipt))
            m_Consumed[transaction.receipt] = transaction.restored;
        m_NativeInterface.Consume(transaction.receipt);
        transaction.status = status;
        if (status == EBillingPurchaseStatus.Failed)
            m_Setup?.failureEvent?.Raise();
        else
            m_Setup?.consumeEvent?.SetValues(transaction);
    }

    public void ConsumePending(EBillingPurchaseStatus status, RewardData? data)
    {
        if (!m_Verifying.TryDequeue(out var transaction))
        {
            Log.Warning("IAP ConsumePending: a backend answer came with no purchase waiting for it; ignored");
            return;
        }
        if (data != null && m_Setup != null)
            m_Setup.rewardData = data;
        if (status is EBillingPurchaseStatus.Valid or EBillingPurchaseStatus.Mock or EBillingPurchaseStatus.Failed)
        {
            Consume(transaction, status);
            return;
        }
        Log.Error($"IAP ConsumePending: the backend answered {transaction.productId} with status {(int)status}; it stays pending");
        SetAside(transaction);
    }

    public void KeepPending()
    {
        if (m_Verifying.TryDequeue(out var transaction))
            SetAside(transaction);
    }

    public bool IsBillingSupported() => m_BillingSupported;

    public void RestorePurchases() => m_NativeInterface.RestorePurchases();

    // Not verified now: left unconsumed in the library, which reports it again at the next start.
    private void SetAside(IAPTransaction transaction)
    {
        m_PendingTransactions.Remove(transaction);
        Log.Warning($"IAP: the purchase of {transaction.productId} is kept for a later verification");
        m_Setup?.failureEvent?.Raise();
    }

    private void OnProducts(string json)
    {
        try
        {
            if (JObject.Parse(json)["products"] is not JArray listed)
                throw new FormatException("the message has no product list");
            var products = m_Setup?.products;
            for (int p = 0; p < listed.Count; p++)
            {
                if (listed[p] is not JObject element || products == null)
                    continue;
                var id = Text(element, "productId");
                for (int i = 0; i < products.count && i < m_CatalogIndexMap.Length; i++)
                {
                    var product = products[i]!;
                    if (!string.Equals(product.m_Id, id, StringComparison.Ordinal))
                        continue;
                    m_CatalogIndexMap[i] = p;
                    product.m_Price = Text(element, "price");
                    product.m_CurrencyCode = Text(element, "price_currency_code");
                    product.m_Title = Text(element, "title");
                    product.m_Description = Text(element, "description");
                    product.m_PriceMicro = long.TryParse(Text(element, "price_amount_micros"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var micros) ? micros : 0;
                }
            }
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException)
        {
            Log.Error("IAP setup crash : " + e.Message);
            return;
        }
        Log.Info("IAP onproducts done");
        m_Setup?.products?.NotifyPriced();
        RestorePurchases();
    }

    private static string Text(JObject element, string key) => element[key] is JValue { Value: not null } value
        ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;

    private void OnBillingConnected(string code)
    {
        // a code that does not read as a number is no connection
        m_BillingSupported = int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) && result == 0;
        Log.Info("IAP Billing connected: " + (m_BillingSupported ? "True" : "False"));
    }

    private void OnCanceled(string text)
    {
        Log.Info("IAP Canceled");
        DropStarted();
    }

    private void OnFailed(string code)
    {
        int number = int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        Log.Info("IAP Purchase failed: " + number.ToString(CultureInfo.InvariantCulture));
        DropStarted();
    }

    // a cancel or failure is the store's answer to a purchase of this run, never to a restored one
    private void DropStarted()
    {
        var started = OldestStarted();
        if (started == null)
            return;
        m_PendingTransactions.Remove(started);
        m_Setup?.failureEvent?.Raise();
    }

    private IAPTransaction? OldestStarted() => m_PendingTransactions.Find(t => !t.restored && !t.hasReceipt);

    private void OnPurchase(string receipt, string orderId)
    {
        Log.AddSecret(receipt);
        Log.AddSecret(orderId);
        try
        {
            if (Known(receipt))
            {
                // a restore at start can report a purchase of this run before its own answer does: that purchase has
                // its receipt already, so the started one waits for nothing more
                if (CameByRestore(receipt) && OldestStarted() is { } answered)
                {
                    m_PendingTransactions.Remove(answered);
                    Log.Info("IAP OnPurchase: " + answered.productId + " was reported by the restore already");
                }
                return;
            }
            var transaction = OldestStarted() ?? throw new InvalidOperationException("no purchase of this run waits for the store's answer");
            transaction.receipt = receipt;
            transaction.orderId = orderId;
            Verify(transaction);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, s_PurchaseCrash, e.Message, e.StackTrace));
        }
    }

    private void OnPurchaseRestored(string productId, string receipt, string orderId)
    {
        Log.AddSecret(receipt);
        Log.AddSecret(orderId);
        Log.Info("IAP OnPurchaseRestored: " + productId);
        if (Known(receipt))
            return;
        var transaction = new IAPTransaction(productId, orderId, receipt) { restored = true };
        m_PendingTransactions.Add(transaction);
        Verify(transaction);
    }

    // one receipt is verified once per run, however often the library reports it
    private bool Known(string receipt) => m_Consumed.ContainsKey(receipt) || PendingWith(receipt) != null;

    private bool CameByRestore(string receipt) => m_Consumed.TryGetValue(receipt, out var restored) ? restored : PendingWith(receipt)?.restored == true;

    private IAPTransaction? PendingWith(string receipt) => m_PendingTransactions.Find(t => string.Equals(t.receipt, receipt, StringComparison.Ordinal));

    private void Verify(IAPTransaction transaction)
    {
        m_Setup?.successEvent?.SetValues(transaction);
        m_Verifying.Enqueue(transaction);
        m_BuyCommand?.SendWith(transaction.productId, transaction.receipt, false, true);
    }

    private void Respond(int response)
    {
        if (m_Setup?.storeResponse is { } channel)
            channel.value = response;
    }
}

/*
 * Drives the store one message at a time, with the test playing both the purchasing library and
 * the backend. Deliver hands a library message to the store and runs the work it queued;
 * ConsumePending and KeepPending stand for the backend's answers. Results are read from the
 * library's recorded calls, the backend calls held by Fake and the events in m_Events. Most tests
 * call List first, because a product can be bought only once the products message has given it a
 * position.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.IAP;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using SOEvents;
using StoreBridge = Fennick.Store;

namespace Game.Tests.Shop.Store;

/// <summary>The store over a recording library: the products message, billing codes, and which transaction each message and answer belongs to.</summary>
public class StoreMessageTests : BackendCommandTest
{
    private readonly RecordingLibrary m_Library = new();
    private readonly IAPStoreSetup m_Setup = ConfigAsset.Create<IAPStoreSetup>();
    private readonly StoreBridge m_Store;
    /// <summary>
    /// Event texts in the order they were raised; the tests compare the order as well as the
    /// content.
    /// </summary>
    private readonly List<string> m_Events = new();

    public StoreMessageTests()
    {
        // The action queue is static, so work left by an earlier test would otherwise run inside
        // this one.
        Async.ClearForTests();
        m_Setup.products = ConfigAsset.Create<IAPProductContainer>();
        // The order of the Add calls fixes the catalogue indexes that the tests pass to Buy:
        // pack_a is 0, pack_b is 1 and pack_gone is 2.
        m_Setup.products.Add("pack_a", 1001, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.products.Add("pack_b", 1002, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.products.Add("pack_gone", 1003, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.successEvent = ConfigAsset.Create<IAPEvent>();
        m_Setup.consumeEvent = ConfigAsset.Create<IAPEvent>();
        m_Setup.failureEvent = ConfigAsset.Create<SOEvent>();
        m_Setup.storeResponse = ConfigAsset.Create<IntEvent>();
        m_Setup.successEvent.Register(() => m_Events.Add("success " + m_Setup.successEvent.transaction!.productId));
        m_Setup.consumeEvent.Register(() => m_Events.Add($"consumed {m_Setup.consumeEvent.transaction!.productId} {m_Setup.consumeEvent.transaction.status}"));
        m_Setup.failureEvent.Register(() => m_Events.Add("failure"));
        m_Store = new StoreBridge(m_Library);
        // Comes last because it hands over the finished catalogue and events. It also makes the
        // store call Init on the library, which gives Deliver its handler.
        m_Store.Setup(NewManager().GetBuyCommand(), m_Setup);
    }

    // the store masks every receipt and order id it is handed in all later log lines: these go again with the test
    private static readonly string[] s_Secrets = ["rcpt-old-5d1f", "ord-old-5d1f", "rcpt-new-5d1f", "ord-new-5d1f", "rcpt-1-5d1f", "rcpt-2-5d1f",
        "rcpt-3-5d1f", "rcpt-4-5d1f", "ord-rcpt-1-5d1f", "ord-rcpt-2-5d1f", "ord-rcpt-3-5d1f", "ord-rcpt-4-5d1f", "ord-1-5d1f", "rcpt-stray-5d1f", "ord-stray-5d1f"];

    public override void Dispose()
    {
        foreach (var secret in s_Secrets)
            Log.RemoveSecret(secret);
        Async.ClearForTests();
        base.Dispose();
    }

    /// <summary>
    /// The store only queues its work when a message arrives, so the queue is run here; without
    /// that step an assertion would see the state from before the message.
    /// </summary>
    private void Deliver(Action<Platform.Purchasing.IPurchasingHandler> message)
    {
        message(m_Library.handler!);
        Async.InvokeActions();
    }

    /// <summary>
    /// The default message lists pack_b before pack_a, so the library's positions (0 and 1) are the
    /// reverse of the catalogue indexes, and a mix-up of the two shows in the recorded "Buy"
    /// number. pack_gone is left out to serve as the unlisted product.
    /// </summary>
    private void List(string json = """{"products": [{"productId": "pack_b", "price": "XTS 4.99", "price_currency_code": "XTS", "title": "B", "description": "b", "price_amount_micros": 4990000}, {"productId": "pack_a", "price": "XTS 0.99", "price_currency_code": "XTS", "title": "A", "description": "a", "price_amount_micros": 990000}]}""")
    {
        Deliver(h => h.OnBillingConnected("0"));
        Deliver(h => h.OnProducts(json));
    }

    /// <summary>
    /// One "product receipt" text per verification request sent to the backend, in sending order,
    /// so a receipt sent twice or with the wrong product is visible.
    /// </summary>
    private string[] Verified() => Fake.CallsTo("Varnex_Commands_Buy_SendWith").Select(c => $"{c.Args[1]} {c.Args[2]}").ToArray();

    [Fact]
    public void TheProductsMessageGivesPositionsAndPricesAndALaterDuplicateWins()
    {
        List("""{"products": [{"productId": "pack_a", "price": "XTS 1.00", "price_currency_code": "XTS", "title": "first", "description": "", "price_amount_micros": 1000000}, {"productId": "pack_b", "price": "XTS 4.99", "price_currency_code": "XTS", "title": "B", "description": "b", "price_amount_micros": 4990000}, {"productId": "pack_a", "price": "XTS 0.99", "price_currency_code": "XTS", "title": "later", "description": "a", "price_amount_micros": 990000}, {"productId": "unknown", "price": "XTS 9", "price_currency_code": "XTS", "title": "", "description": "", "price_amount_micros": 9}]}""");

        // The map goes from catalogue index to position in the message. pack_a stands at positions
        // 0 and 2 and the later one wins, pack_b is at 1, pack_gone has none, and "unknown" at 3
        // is not in the catalogue and gets no slot.
        Assert.Equal(new int?[] { 2, 1, null }, m_Store.catalogIndexMap);
        var a = m_Setup.products!.Find("pack_a")!;
        // Price and title come from the later entry as well; GetPrice turns micros into units,
        // 990000 / 1000000 = 0.99.
        Assert.Equal(("XTS 0.99", "later", 990000L, 0.99), (a.m_Price, a.m_Title, a.m_PriceMicro, a.GetPrice()));
        var gone = m_Setup.products.Find("pack_gone")!;
        Assert.False(gone.Valid());
        Assert.Equal("", gone.m_Price);
        // The restore is requested once, after the products have been read, since a restored
        // purchase must be matched to a known product.
        Assert.Equal(["Init pack_a,pack_b,pack_gone", "RestorePurchases"], m_Library.calls);
    }

    [Fact]
    public void ABrokenProductsMessageIsLoggedAndRequestsNoRestore()
    {
        using var log = Log.Capture();
        // This is well-formed JSON with a number where the list belongs, so reading the products
        // fails; the store logs that and does not go on to the restore.
        List("{\"products\": 7}");

        Assert.Contains(log.Lines, l => l.message.StartsWith("IAP setup crash : ", StringComparison.Ordinal));
        Assert.DoesNotContain("RestorePurchases", m_Library.calls);
    }

    /// <summary>
    /// The code arrives as text: another number, a word and an empty text all count as not
    /// supported.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("3", false)]
    [InlineData("x", false)]
    [InlineData("", false)]
    public void BillingIsSupportedOnlyForTheCodeZero(string code, bool supported)
    {
        Deliver(h => h.OnBillingConnected(code));

        Assert.Equal(supported, m_Store.IsBillingSupported());
    }

    [Fact]
    public void AProductTheStoreDidNotListStartsNothingAndReportsFailure()
    {
        List();
        // Set to Waiting first, so that the Failure asserted below must have been written by Buy.
        m_Setup.storeResponse!.value = IAPStoreSetup.Waiting;

        m_Store.Buy("pack_gone", 2);

        Assert.Equal(IAPStoreSetup.Failure, m_Setup.storeResponse.value);
        Assert.DoesNotContain(m_Library.calls, c => c.StartsWith("Buy", StringComparison.Ordinal));
        Assert.Empty(m_Store.pendingTransactions);
    }

    [Fact]
    public void ACancelOfANewPurchaseLeavesTheRestoredOneWithItsOwnReceipt()
    {
        List();
        // A restored purchase arrives with its receipt, so it is sent for verification at once and
        // waits for the answer ahead of anything bought later.
        Deliver(h => h.OnPurchaseRestored("pack_a", "rcpt-old-5d1f", "ord-old-5d1f"));
        m_Store.Buy("pack_b", 1);
        // A cancel names no product. It has to end the purchase that has no receipt yet, pack_b,
        // and not the older restored one that is still waiting for the backend.
        Deliver(h => h.OnCanceled("canceled"));
        m_Store.Buy("pack_b", 1);
        Deliver(h => h.OnPurchase("rcpt-new-5d1f", "ord-new-5d1f"));

        // the backend answers in sending order: the restored receipt first
        m_Store.ConsumePending(EBillingPurchaseStatus.Valid, new RewardData { diamond = 100 });
        m_Store.ConsumePending(EBillingPurchaseStatus.Mock, new RewardData { diamond = 550 });

        Assert.Equal(["pack_a rcpt-old-5d1f", "pack_b rcpt-new-5d1f"], Verified());
        // Both purchases of pack_b ask for position 0, its place in the message. Consumption
        // follows the order of the answers, each with the receipt of its own transaction.
        Assert.Equal(["Buy 0", "Buy 0", "Consume rcpt-old-5d1f", "Consume rcpt-new-5d1f"], m_Library.calls.Where(c => c.StartsWith("Buy", StringComparison.Ordinal) || c.StartsWith("Consume", StringComparison.Ordinal)));
        Assert.Equal(["success pack_a", "failure", "success pack_b", "consumed pack_a Valid", "consumed pack_b Mock"], m_Events);
        // The setup holds the reward of the latest answer, so 550 has replaced 100.
        Assert.Equal(550, m_Setup.rewardData!.diamond);
        Assert.Empty(m_Store.pendingTransactions);
    }

    [Fact]
    public void AFailureWithCodeSevenDropsThePurchaseAndOneWithNothingPendingRaisesNothing()
    {
        using var log = Log.Capture();
        List();
        m_Store.Buy("pack_a", 0);
        Deliver(h => h.OnFailed("7"));
        // Nothing is pending any more, so this failure and the cancel after it must not raise a
        // second event.
        Deliver(h => h.OnFailed("7"));
        Deliver(h => h.OnCanceled(""));

        Assert.Contains(log.Lines, l => l.message == "IAP Purchase failed: 7");
        Assert.Equal(["failure"], m_Events);
        Assert.Empty(m_Store.pendingTransactions);
    }

    [Fact]
    public void AVerdictConsumesAndAMissingOneKeepsThePurchaseInTheLibrary()
    {
        List();
        var previous = new RewardData { gold = 5 };
        m_Setup.rewardData = previous;
        foreach (var receipt in new[] { "rcpt-1-5d1f", "rcpt-2-5d1f", "rcpt-3-5d1f", "rcpt-4-5d1f" })
            Deliver(h => h.OnPurchaseRestored("pack_a", receipt, "ord-" + receipt));

        // Each answer settles the oldest waiting purchase. Failed is a verdict and consumes
        // receipt 1 even with a null reward; KeepPending and the status Count are no verdicts, so
        // receipts 2 and 3 stay in the library; Valid consumes receipt 4.
        m_Store.ConsumePending(EBillingPurchaseStatus.Failed, null);
        m_Store.KeepPending();
        m_Store.ConsumePending(EBillingPurchaseStatus.Count, new RewardData());
        m_Store.ConsumePending(EBillingPurchaseStatus.Valid, new RewardData { diamond = 1 });

        Assert.Equal(["Consume rcpt-1-5d1f", "Consume rcpt-4-5d1f"], m_Library.calls.Where(c => c.StartsWith("Consume", StringComparison.Ordinal)));
        // The four restores each raised a success, which is filtered out here; the three answers
        // without a credit must each end in one failure.
        Assert.Equal(["failure", "failure", "failure", "consumed pack_a Valid"], m_Events.Where(e => !e.StartsWith("success", StringComparison.Ordinal)));
        Assert.Empty(m_Store.pendingTransactions);
    }

    [Fact]
    public void ARestoredPurchaseIsVerifiedOnceHoweverOftenItIsReported()
    {
        List();
        Deliver(h => h.OnPurchaseRestored("pack_a", "rcpt-1-5d1f", "ord-1-5d1f"));
        // The same receipt is reported again while the first is still unanswered, and must not
        // lead to a second request.
        Deliver(h => h.OnPurchaseRestored("pack_a", "rcpt-1-5d1f", "ord-1-5d1f"));

        Assert.Equal(["pack_a rcpt-1-5d1f"], Verified());
        Assert.Equal(new object?[] { false, true }, Fake.CallsTo("Varnex_Commands_Buy_SendWith").Single().Args.Skip(3).ToArray());
    }

    /// <summary>
    /// The flag chooses whether the backend's answer comes before or after the library's own
    /// purchase message, because the transaction may already be gone when that message arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APurchaseTheRestoreReportedFirstIsVerifiedOnceAndTheNextPurchaseGetsItsOwnReceipt(bool answeredBeforeItsOwnReport)
    {
        List();
        m_Store.Buy("pack_a", 0);
        // The restore reports the purchase that Buy has just started. The later OnPurchase with
        // the same receipt must neither verify it again nor be taken for the next purchase.
        Deliver(h => h.OnPurchaseRestored("pack_a", "rcpt-1-5d1f", "ord-1-5d1f"));
        if (answeredBeforeItsOwnReport)
            m_Store.ConsumePending(EBillingPurchaseStatus.Valid, new RewardData { diamond = 100 });
        Deliver(h => h.OnPurchase("rcpt-1-5d1f", "ord-1-5d1f"));
        if (!answeredBeforeItsOwnReport)
            m_Store.ConsumePending(EBillingPurchaseStatus.Valid, new RewardData { diamond = 100 });
        m_Store.Buy("pack_b", 1);
        Deliver(h => h.OnPurchase("rcpt-2-5d1f", "ord-rcpt-2-5d1f"));

        Assert.Equal(["pack_a rcpt-1-5d1f", "pack_b rcpt-2-5d1f"], Verified());
        Assert.DoesNotContain("failure", m_Events);
        // Only pack_b is left, still waiting for its answer; a leftover pack_a would mean that the
        // restore had opened a second transaction.
        Assert.Equal("pack_b", Assert.Single(m_Store.pendingTransactions).productId);
    }

    [Fact]
    public void APurchaseMessageWithNothingBoughtIsLoggedAndSendsNothing()
    {
        using var log = Log.Capture();
        List();
        // No purchase is open that this receipt could belong to, so the store logs it and sends
        // nothing to the backend.
        Deliver(h => h.OnPurchase("rcpt-stray-5d1f", "ord-stray-5d1f"));

        Assert.Contains(log.Lines, l => l.message.StartsWith("IAP OnPurchase crash : Message:", StringComparison.Ordinal));
        Assert.Empty(Verified());
        Assert.Empty(m_Events);
    }

    [Fact]
    public void AMessageWithoutAHandlerIsIgnored()
    {
        using var log = Log.Capture();
        // Goes in by message name, beneath the typed calls that Deliver uses, so that a name
        // without a handler can be sent; it must be logged and not thrown.
        m_Store.handler!.OnMessage("OnSomethingElse", "x");
        Async.InvokeActions();

        Assert.Contains(log.Lines, l => l.message.Contains("no handler for OnSomethingElse", StringComparison.Ordinal));
    }
}

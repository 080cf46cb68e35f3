/*
 * Runs whole purchases through the real parts: the local store on its own thread, a Tap that
 * records what it reports, Fennick.Store, and the embedded backend. StartGame and Stop play a game
 * start and end over one data directory, so unfinished purchases come back after a restart. Run is
 * the main loop: it pumps the backend and the main thread's queue until a condition holds. The
 * recorders belong to the test and not to a game run, so their contents add up across restarts.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.Utils;
using Game.Tests.Backend.Embedded;
using Game.Tests.Backend.Purchase;
using Game.Tests.Data;
using Game.Tests.Events;
using Platform.Purchasing;
using SOEvents;
using StoreBridge = Fennick.Store;

namespace Game.Tests.Shop.Store;

/// <summary>
/// The shop's store on the local store's own thread and the embedded backend, with the game's catalogue and
/// resolution from content, across restarts over one data directory: every purchase is credited and consumed once,
/// each transaction keeps its own receipt, and whatever cannot be resolved ends in the failure response.
/// </summary>
public sealed class StorePurchaseRoadTests : IDisposable
{
    private readonly GameContentScope m_Content = new("repository", root: Engine.Content.ContentRoot.Find());
    private readonly EmbeddedSession m_Session = new();
    private readonly StoreFolder m_Folder;
    private readonly LogCapture m_Log = Log.Capture();
    private readonly IAPStoreSetup m_Setup;
    /// <summary>
    /// Concurrent queues, because Tap fills m_Messages and m_Secrets on the store's thread while
    /// the test's thread reads them.
    /// </summary>
    private readonly ConcurrentQueue<string> m_Secrets = new();
    private readonly ConcurrentQueue<(string What, int Thread)> m_Writes = new();
    private readonly ConcurrentQueue<(string What, int Thread)> m_Messages = new();
    /// <summary>
    /// Plain lists are enough here, since the event callbacks that fill them are expected on the
    /// main thread; m_Writes is what proves it.
    /// </summary>
    private readonly List<(string Product, string Receipt, EBillingPurchaseStatus Status)> m_Consumed = new();
    private readonly List<int> m_Responses = new();
    /// <summary>
    /// Taken while the test object is created; the test's thread plays the game's main thread and
    /// later writes are compared with this id.
    /// </summary>
    private readonly int m_MainThread = Environment.CurrentManagedThreadId;
    private readonly SceneObject m_Shop = new("Purchases");
    private LocalStore? m_Library;
    private StoreBridge? m_Store;

    public StorePurchaseRoadTests()
    {
        m_Folder = new StoreFolder(m_Session.directory);
        m_Setup = m_Content.Asset<IAPStoreSetup>("IAPStoreSetup");
        var fields = m_Content.Asset<EnumType>("ShopPackFields");
        var tierFields = m_Content.Asset<EnumType>("ShopTierFields");
        // Kept inactive while the two components get their fields. The fill component is given the
        // product container, so activation has to come before the lookup of offer_101 below.
        m_Shop.SetActive(false);
        m_Shop.AddComponent<IAppProductContainerFill>().Set("m_Container", m_Setup.products)
            .Set("m_MetaData", new[] { m_Content.Asset<MetaObjectContainer>("DiamondPacks"), m_Content.Asset<MetaObjectContainer>("OfferProducts") })
            .Set("m_SkuEnum", new EnumValue(fields, 0)).Set("m_TypeEnum", new EnumValue(fields, 1));
        m_Shop.AddComponent<IAPResolver>().Set("m_IAppEvents", m_Setup).Set("m_ItemTiers", m_Content.Asset<MetaObjectContainer>("DiamondPacks"))
            .Set("m_Count", new EnumValue(tierFields, 0)).Set("m_TieredSpecials", m_Content.Asset<TieredSpecialDictionary>("TieredSpecials"))
            .Set("m_PopupOrder", m_Content.Asset<PopupDataList>("PopupQueue"));
        m_Shop.SetActive(true);
        // the local store of this fixture sells a pack, a second pack and an offer; the offer stands for a subscription here
        var offer = m_Setup.products!.Find("offer_101")!;
        offer.m_Type = IAPProductContainer.ProductData.IAPType.Subscription;
        m_Setup.storeResponse!.Register(() => Write("response", () => m_Responses.Add(m_Setup.storeResponse.value)));
        m_Setup.successEvent!.Register(() => Write("success", () => { }));
        m_Setup.failureEvent!.Register(() => Write("failure", () => { }));
        m_Setup.consumeEvent!.Register(() => Write("consume", () =>
        {
            var t = m_Setup.consumeEvent.transaction!;
            // The values are copied out when the event is raised, so a later transaction cannot
            // alter an earlier record.
            m_Consumed.Add((t.productId, t.receipt, t.status));
        }));
    }

    public void Dispose()
    {
        // The store's thread is stopped first, so that no message can arrive while the static
        // state is reset and the folders are removed.
        Stop();
        SceneObject.DestroyImmediate(m_Shop);
        VarnexBuyIAP.ResetPurchaseForTests();
        VarnexBase.ResetForTests();
        Async.ClearForTests();
        m_Log.Dispose();
        m_Session.Dispose();
        m_Folder.Dispose();
        m_Content.Dispose();
    }

    /// <summary>
    /// Notes the thread before the value is recorded, so the tests can prove on which thread a
    /// channel was written.
    /// </summary>
    private void Write(string what, Action record)
    {
        m_Writes.Enqueue((what, Environment.CurrentManagedThreadId));
        record();
    }

    /// <summary>Records the thread of every library message and every receipt it hands over, then passes it on.</summary>
    private sealed class Tap(IPurchasingLibrary library, StorePurchaseRoadTests test) : IPurchasingLibrary, IPurchasingHandler
    {
        private IPurchasingHandler? m_Handler;

        public void Init(IReadOnlyList<string> productIds, IPurchasingHandler handler)
        {
            // Tap keeps the store's handler and gives itself to the library, so messages pass
            // through it on the way back while the calls to the library go straight on.
            m_Handler = handler;
            library.Init(productIds, this);
        }

        public void RestorePurchases() => library.RestorePurchases();

        public void Buy(int position) => library.Buy(position);

        public void Consume(string receipt) => library.Consume(receipt);

        /// <summary>
        /// Runs on the thread that delivers the message and before it is passed on, so a receipt is
        /// already noted when the store first sees it.
        /// </summary>
        private void Note(string what, params string[] secrets)
        {
            test.m_Messages.Enqueue((what, Environment.CurrentManagedThreadId));
            foreach (var secret in secrets)
                test.m_Secrets.Enqueue(secret);
        }

        public void OnBillingConnected(string code) { Note("billing"); m_Handler!.OnBillingConnected(code); }

        public void OnProducts(string json) { Note("products"); m_Handler!.OnProducts(json); }

        public void OnPurchase(string receipt, string orderId) { Note("purchase", receipt, orderId); m_Handler!.OnPurchase(receipt, orderId); }

        public void OnPurchaseRestored(string productId, string receipt, string orderId) { Note("restored", receipt, orderId); m_Handler!.OnPurchaseRestored(productId, receipt, orderId); }

        public void OnCanceled(string text) { Note("canceled"); m_Handler!.OnCanceled(text); }

        public void OnFailed(string code) { Note("failed"); m_Handler!.OnFailed(code); }
    }

    /// <summary>
    /// Order matters: static state is cleared first, then the backend starts, the library opens and
    /// the store factory is replaced, all before Setup creates the store. The hook beforeSetup runs
    /// with the session started but the store not yet set up, which is where a test can change the
    /// time-out.
    /// </summary>
    private void StartGame(Action? beforeSetup = null)
    {
        Async.ClearForTests();
        VarnexBase.ResetForTests();
        VarnexBase.SetSharedAssets(ConfigAsset.Create<AchievementTrackingData>(), ConfigAsset.Create<IntEvent>(),
            ConfigAsset.Create<SOEvent>(), ConfigAsset.Create<BoolEvent>());
        m_Session.Start();
        m_Content.Asset<TieredSpecialDictionary>("TieredSpecials").SetDictionary(m_Session.lastDocument?.storeSpec?.tiered);
        m_Library = m_Folder.Open();
        var tap = new Tap(m_Library, this);
        VarnexBuyIAP.ResetPurchaseForTests();
        // Replacing the factory puts the Tap between store and library, and keeps the created
        // store in m_Store so its catalogue map can be watched.
        VarnexBuyIAP.s_CreateStore = () => m_Store = new StoreBridge(tap);
        beforeSetup?.Invoke();
        VarnexBuyIAP.Setup(m_Session.manager.GetBuyCommand(), m_Setup);
        // Returning earlier would make a following Buy end as not supported or unlisted, since
        // positions arrive with the product list.
        Run(() => VarnexBuyIAP.IsBillingSupported() && m_Store!.catalogIndexMap.Any(p => p != null), "the product list");
    }

    /// <summary>
    /// Ends a game run: queued main-thread work is thrown away, so an answer that was not yet
    /// handled is lost as in a real shutdown. The data directory stays, and with it the purchases
    /// the library still holds.
    /// </summary>
    private void Stop()
    {
        m_Library?.Dispose();
        m_Library = null;
        Async.ClearForTests();
        m_Session.Restart();
    }

    /// <summary>
    /// Waits up to 20 seconds and then tests the condition once more, so a miss fails with the
    /// responses seen so far. With mainThread false the backend keeps working but its answers stay
    /// queued, which stops the game between credit and consumption. The condition runs many times
    /// and should only read.
    /// </summary>
    private void Run(Func<bool> done, string what, bool mainThread = true)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < end)
        {
            m_Session.Pump();
            if (mainThread)
            {
                Async.InvokeActions();
                // the backend's document is the game's tier record
                m_Content.Asset<TieredSpecialDictionary>("TieredSpecials").SetDictionary(m_Session.lastDocument?.storeSpec?.tiered);
            }
            Thread.Yield();
        }
        Assert.True(done(), $"waited in vain for {what}; responses {string.Join(",", m_Responses)}");
    }

    private int Index(string sku) => m_Setup.products!.IndexOf(m_Setup.products.Find(sku));

    /// <summary>
    /// Reads the backend's latest document and not a local balance, so it shows what was really
    /// credited; it is 0 until there is a document.
    /// </summary>
    private long Diamonds => m_Session.lastDocument?.diamond ?? 0;

    /// <summary>
    /// Tiers are keyed by the product code as text, such as "1002"; a gap anywhere on the way
    /// counts as tier 0.
    /// </summary>
    private int Tier(int code) => m_Session.lastDocument?.storeSpec?.tiered?.GetValueOrDefault(code.ToString(CultureInfo.InvariantCulture))?.tier ?? 0;

    private void Buy(string sku)
    {
        // Writing the channel also records the value, which is why the expected response lists
        // start with one Waiting per purchase.
        m_Setup.storeResponse!.value = VarnexBuyIAP.IsBillingSupported() ? IAPStoreSetup.Waiting : IAPStoreSetup.NotSupported;
        VarnexBuyIAP.Send(Index(sku));
    }

    [Fact]
    public void MessagesComeOnTheStoresThreadAndEveryChannelIsWrittenOnTheMainThread()
    {
        StartGame();
        long start = Diamonds;
        // The script covers the next purchase only: pack 1 is cancelled and pack 2 goes through.
        m_Library!.Script(StoreOutcome.Cancel);
        Buy("diamonds_pack_1");
        Buy("diamonds_pack_2");
        Run(() => m_Consumed.Count == 1, "pack 2 consumed");

        Assert.Equal((start + 550, 1), (Diamonds, Tier(1002)));
        // Needed because the check of all messages below would also pass on an empty queue.
        Assert.NotEmpty(m_Messages);
        Assert.All(m_Messages, m => Assert.Equal(m_Library.threadId, m.Thread));
        Assert.Contains(m_Writes, w => w.What == "success");
        Assert.Contains(m_Writes, w => w.What == "failure");
        Assert.All(m_Writes, w => Assert.Equal(m_MainThread, w.Thread));
        // Both Waiting entries come first because the two Buy calls return before any library
        // message is handled; that happens only inside Run.
        Assert.Equal([IAPStoreSetup.Waiting, IAPStoreSetup.Waiting, IAPStoreSetup.Failure, IAPStoreSetup.Success], m_Responses);
        AssertNoSecretWritten();
    }

    [Fact]
    public void APurchaseTheBackendDidNotAnswerInTimeIsKeptAndCreditedOnceAfterARestart()
    {
        StartGame(() => m_Session.settings.SetTimeout(500));
        long start = Diamonds;
        // A paused manager gives no answer, so the request runs into the shortened time-out.
        m_Session.manager.OnPause();
        Buy("diamonds_pack_1");
        Run(() => m_Responses.Contains(IAPStoreSetup.Failure), "the time-out");
        // The failure response must not consume: the purchase staying in the library is what lets
        // the next start restore it and credit 100.
        Assert.Single(m_Library!.pending);
        Assert.Empty(m_Consumed);
        Assert.Equal(start, Diamonds);
        Stop();

        StartGame();
        Run(() => m_Consumed.Count == 1, "the restored purchase consumed");
        Assert.Equal((start + 100, 1), (Diamonds, Tier(1001)));
        Assert.Empty(m_Library!.pending);
        Stop();

        StartGame();
        Run(() => true, "a third start");
        // A further start finds nothing left to restore: the total is still 100 above the start,
        // and m_Consumed, which spans the runs, holds one entry.
        Assert.Equal(start + 100, Diamonds);
        Assert.Single(m_Consumed);
        AssertNoSecretWritten();
    }

    [Fact]
    public void ARestoredPurchaseANewOneAndACancelEachKeepTheirOwnReceipt()
    {
        StartGame();
        long start = Diamonds;
        // With this outcome the library holds the purchase while the game has not finished it, as
        // if the game closed in between.
        m_Library!.Script(StoreOutcome.None);
        Buy("diamonds_pack_1");
        Run(() => m_Library.pending.Count == 1, "a purchase closed mid-way");
        // Read before Stop, which drops the library; the receipt is needed to recognise the
        // purchase after the restart.
        var closed = m_Library.pending[0].Receipt;
        Stop();

        StartGame(() => { });
        // The restored pack 1 is joined by two purchases of pack 2, the first of them cancelled.
        // The cancel must hit neither the restored purchase nor the second new one.
        m_Library!.Script(StoreOutcome.Cancel);
        Buy("diamonds_pack_2");
        Buy("diamonds_pack_2");
        Run(() => m_Consumed.Count == 2, "the restored and the new purchase consumed");

        Assert.Equal(("diamonds_pack_1", closed), (m_Consumed[0].Product, m_Consumed[0].Receipt));
        Assert.Equal("diamonds_pack_2", m_Consumed[1].Product);
        Assert.NotEqual(closed, m_Consumed[1].Receipt);
        Assert.All(m_Consumed, c => Assert.Equal(EBillingPurchaseStatus.Valid, c.Status));
        // Both packs are credited once: 100 + 550 = 650 above the start, with one tier each.
        Assert.Equal((start + 100 + 550, 1, 1), (Diamonds, Tier(1001), Tier(1002)));
        Assert.Empty(m_Library.pending);
        AssertNoSecretWritten();
    }

    [Fact]
    public void ASubscriptionKindAndAnUnlistedProductEndInFailure()
    {
        StartGame();
        Buy("diamonds_pack_3");
        // An unlisted product fails within the Buy call itself, so no Run is needed before this
        // check.
        Assert.Equal([IAPStoreSetup.Waiting, IAPStoreSetup.Failure], m_Responses);

        m_Responses.Clear();
        Buy("offer_101");
        Run(() => m_Consumed.Count == 1, "the offer consumed");
        // The offer is verified and consumed, but the constructor made it a subscription, a kind
        // that ends in the failure response and queues no popup.
        Assert.Equal([IAPStoreSetup.Waiting, IAPStoreSetup.Failure], m_Responses);
        Assert.True(m_Content.Asset<PopupDataList>("PopupQueue").isEmpty);
    }

    [Fact]
    public void AReplayedReceiptCreditsNothingAndIsConsumed()
    {
        StartGame();
        long start = Diamonds;
        // The count of documents so far; a higher one later shows that the backend has sent a new
        // state after crediting.
        int documents = m_Session.documents;
        Buy("diamonds_pack_2");
        // credited, but the game ends before its main thread has the answer
        Run(() => m_Writes.Any(w => w.What == "success"), "pack 2 sent for verification");
        // Only the backend is pumped here. A new document while the library still holds the
        // purchase means credited but not consumed, and the Stop below discards the waiting
        // answer.
        Run(() => m_Session.documents > documents && m_Library!.pending.Count == 1, "pack 2 credited", mainThread: false);
        Stop();

        StartGame();
        Run(() => m_Consumed.Count + m_Responses.Count(r => r == IAPStoreSetup.Failure) >= 1 && m_Library!.pending.Count == 0, "the replay consumed");
        // The replayed receipt is consumed in the library without a consume event. The balance
        // stays at 550 above the start and not 1100, the tier stays at 1, and the game sees a
        // failure.
        Assert.Empty(m_Consumed);
        Assert.Equal((start + 550, 1), (Diamonds, Tier(1002)));
        Assert.Contains(IAPStoreSetup.Failure, m_Responses);
        AssertNoSecretWritten();
    }

    /// <summary>
    /// Compares the receipts and order ids seen by Tap with the log captured since the test began,
    /// across restarts. The check for a non-empty list keeps it from passing when no purchase was
    /// reported.
    /// </summary>
    private void AssertNoSecretWritten()
    {
        var written = string.Join("\n", m_Log.Lines.Select(l => l.message));
        Assert.NotEmpty(m_Secrets);
        foreach (var secret in m_Secrets.Distinct())
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
    }
}

using System.Buffers.Text;
using System.Text;
using Engine;
using Fennick.Backend;
using Fennick.Configs.IAP;
using Fennick.Utils;
using Game.Tests.Backend.Embedded;
using Newtonsoft.Json.Linq;
using Platform.Purchasing;
using SOEvents;

namespace Game.Tests.Backend.Purchase;

/// <summary>
/// The whole purchase road over one data directory: the purchase command, the test bridge, the local store on its
/// own thread and the embedded backend's verification, across restarts of the game.
/// </summary>
public sealed class StoreRoadTests : IDisposable
{
    private const string PackA = "diamonds_pack_1";
    private const string PackB = "diamonds_pack_2";

    private readonly EmbeddedSession m_session = new();
    private readonly StoreFolder m_folder;
    private readonly LogCapture m_log = Log.Capture();
    private readonly IAPStoreSetup m_setup = ConfigAsset.Create<IAPStoreSetup>();
    private readonly List<string> m_secrets = new();
    private LocalStore? m_store;
    private LocalStoreBridge? m_bridge;

    public StoreRoadTests()
    {
        m_folder = new StoreFolder(m_session.directory);
        m_setup.products = ConfigAsset.Create<IAPProductContainer>();
        foreach (var product in StoreFolder.Products)
            m_setup.products.Add(product.ProductId, 0, IAPProductContainer.ProductData.IAPType.Currency);
    }

    public void Dispose()
    {
        Stop();
        VarnexBuyIAP.ResetPurchaseForTests();
        VarnexBase.ResetForTests();
        Async.ClearForTests();
        m_log.Dispose();
        m_session.Dispose();
        m_folder.Dispose();
    }

    /// <summary>The game starts: a new library over the same directory, a new store, and the store set up as the first document does.</summary>
    private LocalStore StartGame()
    {
        Async.ClearForTests();
        VarnexBase.ResetForTests();
        VarnexBase.SetSharedAssets(ConfigAsset.Create<Fennick.Configs.AchievementTrackingData>(), ConfigAsset.Create<IntEvent>(),
            ConfigAsset.Create<SOEvent>(), ConfigAsset.Create<BoolEvent>());
        m_session.Start();
        m_store = m_folder.Open();
        m_bridge = new LocalStoreBridge(m_store);
        VarnexBuyIAP.ResetPurchaseForTests();
        VarnexBuyIAP.s_CreateStore = () => m_bridge;
        VarnexBuyIAP.Setup(m_session.manager.GetBuyCommand(), m_setup);
        Run(() => m_bridge.events.Contains("products") && VarnexBuyIAP.IsBillingSupported(), "the product list");
        return m_store;
    }

    /// <summary>The process ends: whatever the main thread had not run yet is lost with it.</summary>
    private void Stop()
    {
        if (m_bridge != null)
            m_secrets.AddRange(m_bridge.secrets);
        m_store?.Dispose();
        m_store = null;
        Async.ClearForTests();
        m_session.Restart();
    }

    /// <summary>Frames of the game (a pump of the library, then the main thread's queue) until the condition holds.</summary>
    private void Run(Func<bool> done, string what, bool mainThread = true)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < end)
        {
            m_session.Pump();
            if (mainThread)
                Async.InvokeActions();
            Thread.Yield();
        }
        Assert.True(done(), $"waited in vain for {what}; the bridge saw {string.Join(", ", m_bridge?.events ?? [])}");
    }

    private long Diamonds => m_session.lastDocument?.diamond ?? 0;

    private int Tier(int code) => m_session.lastDocument?.storeSpec?.tiered?.GetValueOrDefault(code.ToString(System.Globalization.CultureInfo.InvariantCulture))?.tier ?? 0;

    private int Count(string what) => m_bridge!.events.Count(e => e == what);

    [Fact]
    public void AScriptedRunIsCreditedOnceAcrossRestarts()
    {
        var store = StartGame();
        long start = Diamonds;

        // Pack A: verified, credited by the tier table, consumed.
        VarnexBuyIAP.Send(0);
        Run(() => Count("consumed Valid 100") == 1, "pack A consumed");
        Assert.Equal((start + 100, 1), (Diamonds, Tier(1001)));
        Assert.Empty(store.pending);

        store.Script(StoreOutcome.Cancel, StoreOutcome.Fail(3), StoreOutcome.None);
        VarnexBuyIAP.Send(0);
        VarnexBuyIAP.Send(0);
        VarnexBuyIAP.Send(0);
        Run(() => Count("canceled") == 1 && Count("failed 3") == 1 && store.pending.Count == 1, "a cancel, a failure and a purchase with no answer");

        // Pack B is credited, but the game ends before the main thread consumes it.
        int documents = m_session.documents;
        VarnexBuyIAP.Send(1);
        Run(() => Count("purchase " + PackB) == 1 && m_session.documents > documents, "pack B credited", mainThread: false);
        Assert.Equal((start + 100 + 550, 2), (Diamonds, store.pending.Count));
        Stop();

        // The restart restores both: the unanswered one is credited (pack A at tier 1), pack B's replay grants nothing.
        store = StartGame();
        Run(() => m_bridge!.events.Count(e => e.StartsWith("consumed", StringComparison.Ordinal)) == 2, "both restored purchases consumed");
        Assert.Equal(["restored " + PackA, "restored " + PackB], m_bridge!.events.Where(e => e.StartsWith("restored", StringComparison.Ordinal)));
        Assert.Equal(["consumed Valid 120", "consumed Failed "], m_bridge.events.Where(e => e.StartsWith("consumed", StringComparison.Ordinal)));
        Assert.Equal((start + 100 + 550 + 120, 2, 1), (Diamonds, Tier(1001), Tier(1002)));
        Assert.Empty(store.pending);
        Stop();

        // A second restart restores nothing.
        StartGame();
        Assert.DoesNotContain(m_bridge!.events, e => e.StartsWith("restored", StringComparison.Ordinal));
        Assert.Equal(start + 770, Diamonds);
        Stop();

        AssertNoSecretWritten();
    }

    private void AssertNoSecretWritten()
    {
        var secrets = m_secrets.Distinct().ToList();
        // three purchases, each with its receipt and order id
        Assert.Equal(6, secrets.Count);
        foreach (var receipt in secrets.Where(s => s.Contains('.', StringComparison.Ordinal) && !s.StartsWith("LOCAL.", StringComparison.Ordinal)).ToList())
        {
            var body = JObject.Parse(Encoding.UTF8.GetString(Base64Url.DecodeFromChars(receipt.AsSpan(0, receipt.IndexOf('.', StringComparison.Ordinal)))));
            secrets.Add((string)body["nonce"]!);
        }
        var journal = File.ReadAllText(Path.Combine(m_session.directory, "analytics.jsonl"));
        var written = journal + string.Join("\n", m_log.Lines.Select(l => l.message));
        foreach (var secret in secrets)
            Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
        Assert.Contains("\"modifier\":\"credited before\"", journal, StringComparison.Ordinal);
    }
}

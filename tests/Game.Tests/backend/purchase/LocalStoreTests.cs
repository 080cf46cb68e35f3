/*
 * Drives a LocalStore over a StoreFolder and checks the messages it sends, the receipts it signs
 * and the pending purchases it keeps on disk. Most tests take an initialised store from Connected,
 * script outcomes, call Buy with a position in the product list, then wait for a total number of
 * messages before asserting. Init accounts for the first two messages, billing and products, so
 * the answers to purchases start at index 2. A restart is played by opening another store on the
 * same folder, which then shares the key file and the pending file.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;
using Platform.Purchasing;

namespace Game.Tests.Backend.Purchase;

/// <summary>
/// The local store as the store bridge meets it: products listed in the order asked, scripted outcomes, signed
/// receipts, paid purchases kept until consumed and restored after a restart, every message on the store's thread.
/// </summary>
public sealed class LocalStoreTests : IDisposable
{
    private readonly StoreFolder m_folder = new();
    private readonly LogCapture m_log = Log.Capture();
    /// <summary>
    /// Counts given to WaitFor run over the handler's whole life, so a second store opened with the
    /// same handler adds to the first one's messages.
    /// </summary>
    private readonly RecordingPurchasingHandler m_handler = new();

    public void Dispose()
    {
        m_log.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// Returns only after both Init messages are in, so callers can count on from two. Positions
    /// passed to Buy follow the order of StoreFolder.Products.
    /// </summary>
    private LocalStore Connected(TimeSpan? delay = null)
    {
        var store = m_folder.Open(delay);
        store.Init(StoreFolder.Products.Select(p => p.ProductId).ToList(), m_handler);
        m_handler.WaitFor(2);
        return store;
    }

    private void AssertNoSecretLogged(LocalStore store, IEnumerable<string> secrets)
    {
        var lines = string.Join("\n", m_log.Lines.Select(l => l.message));
        // An empty string is found in every text, so without the filter it would fail the check
        // whatever was logged.
        foreach (var secret in secrets.Where(s => s.Length > 0))
            Assert.DoesNotContain(secret, lines, StringComparison.Ordinal);
        _ = store;
    }

    [Fact]
    public void InitConnectsBillingThenListsTheKnownProductsInTheOrderAsked()
    {
        var store = m_folder.Open();

        // Four ids go in and two products come out: the unknown id is dropped, and the repeated
        // one is listed once, at its first place.
        store.Init(["offer_101", "gems_unknown", "diamonds_pack_1", "offer_101"], m_handler);
        m_handler.WaitFor(2);

        Assert.Equal(("OnBillingConnected", "0"), (m_handler.messages[0].Message, m_handler.messages[0].Args[0]));
        var products = (JArray)JObject.Parse(m_handler.messages[1].Args[0])["products"]!;
        Assert.Equal(["offer_101", "diamonds_pack_1"], products.Select(p => (string)p["productId"]!));
        // DeepEquals ignores the order of properties but not their types, so the micros must be a
        // number: 0.99 × 1,000,000 = 990000.
        Assert.True(JToken.DeepEquals(JObject.Parse("""
            {"productId": "diamonds_pack_1", "price": "XTS 0.99", "price_currency_code": "XTS", "title": "Handful",
             "description": "Diamonds", "price_amount_micros": 990000}
            """), products[1]));
    }

    [Fact]
    public void EveryMessageArrivesOnTheStoresThreadAndBuyReturnsAtOnce()
    {
        // An hour's delay: Buy must come back long before its answer could. Its own folder: whether its purchase
        // was recorded before the dispose is a race that must not reach the restore below.
        using (var slowFolder = new StoreFolder())
        {
            var store = slowFolder.Open(TimeSpan.FromHours(1));
            store.Init(["diamonds_pack_1"], m_handler);
            store.Buy(0);
            // The delay holds back the Init messages too, so the handler is still empty here. The
            // store is disposed before the next part, which counts messages on the same handler
            // from zero.
            Assert.Empty(m_handler.messages);
            store.Dispose();
        }

        var quick = Connected();
        quick.Script(StoreOutcome.Success, StoreOutcome.Cancel, StoreOutcome.Fail(3));
        quick.Buy(0);
        quick.Buy(1);
        quick.Buy(2);
        // Two Init messages and three answers make five. Only the successful purchase is left to
        // restore, which gives the sixth.
        m_handler.WaitFor(5);
        quick.RestorePurchases();
        m_handler.WaitFor(6);

        Assert.Equal("OnPurchaseRestored", m_handler.messages[^1].Message);
        Assert.All(m_handler.messages, m => Assert.Equal(quick.threadId, m.Thread));
        Assert.DoesNotContain(m_handler.messages, m => m.Thread == Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void EachPurchaseTakesTheNextScriptedOutcomeAndThenSucceeds()
    {
        var store = Connected();
        store.Script(StoreOutcome.Test, StoreOutcome.Cancel, StoreOutcome.Fail(3), StoreOutcome.None);

        for (int i = 0; i < 5; i++)
            store.Buy(0);
        // Five purchases give four answers, because None sends nothing: 2 + 4 = 6. Cancel and Fail
        // record no purchase, so the Test, the None and the fifth, unscripted one are the three
        // pending.
        m_handler.WaitFor(6);
        // the unanswered purchase is recorded all the same
        Assert.Equal(3, store.pending.Count);

        // With the Init messages skipped, index 0 is the Test purchase, 1 the cancel, 2 the
        // failure and 3 the unscripted purchase that succeeded by default.
        var answers = m_handler.messages.Skip(2).ToList();
        Assert.Equal(["OnPurchase", "OnCanceled", "OnFailed", "OnPurchase"], answers.Select(m => m.Message));
        Assert.Equal("3", answers[2].Args[0]);
        var key = File.ReadAllText(Path.Combine(m_folder.data, LocalStoreOptions.KeyFileName));
        var test = Body(answers[0].Args[0], key);
        var plain = Body(answers[3].Args[0], key);
        Assert.Equal([true, false], new[] { (bool)test["test"]!, (bool)plain["test"]! });
        Assert.Equal((string)plain["orderId"]!, answers[3].Args[1]);
        Assert.Equal("diamonds_pack_1", (string)plain["productId"]!);
        Assert.NotEqual((string)test["nonce"]!, (string)plain["nonce"]!);
        Assert.Equal(["productId", "orderId", "time", "nonce", "test"], plain.Properties().Select(p => p.Name));
        // Only the arguments of OnPurchase count as secrets here, not the failure code. The nonces
        // are added in their decoded form, since searching for the encoded receipt would not find
        // them.
        AssertNoSecretLogged(store, answers.Where(a => a.Message == "OnPurchase").SelectMany(a => a.Args)
            .Concat([(string)test["nonce"]!, (string)plain["nonce"]!]));
    }

    /// <summary>The receipt's body, after checking its signature with the store key.</summary>
    internal static JObject Body(string receipt, string key)
    {
        // A receipt is two base64url parts joined by a dot: the JSON body, then its signature.
        var parts = receipt.Split('.');
        Assert.Equal(2, parts.Length);
        var body = Base64Url.DecodeFromChars(parts[0]);
        // The HMAC key is the UTF-8 bytes of the key file's text, not the bytes its hex digits
        // spell, and it signs the decoded body rather than its base64url form.
        Assert.Equal(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body), Base64Url.DecodeFromChars(parts[1]));
        return JObject.Parse(Encoding.UTF8.GetString(body));
    }

    [Fact]
    public void TheStoreKeyIsMadeOnceReadableByTheUserOnlyAndNeverLogged()
    {
        var store = Connected();
        store.Buy(0);
        m_handler.WaitFor(3);
        var path = Path.Combine(m_folder.data, LocalStoreOptions.KeyFileName);
        var key = File.ReadAllText(path);

        Assert.Matches("^[0-9a-f]{64}$", key);
        // File.GetUnixFileMode is not supported on Windows, so the owner-only mode is checked
        // elsewhere only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var second = m_folder.Open();
        second.Init(["diamonds_pack_1"], m_handler);
        second.Buy(0);
        // Three messages from each store make six, so index 5 is the second store's receipt. It is
        // checked with the key read before that store was opened, which fails if opening made a
        // new key.
        m_handler.WaitFor(6);
        Body(m_handler.messages[5].Args[0], key);
        Assert.DoesNotContain(m_log.Lines, l => l.message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void ConsumeRemovesOnlyThatPurchaseAndARestartRestoresTheRest()
    {
        var store = Connected();
        store.Buy(0);
        store.Buy(1);
        m_handler.WaitFor(4);
        var first = m_handler.messages[2].Args;

        // Index 2 holds the purchase of position 0 and index 3 that of position 1. The second
        // Consume gets a receipt the store did not issue: it must log a warning, not throw, and
        // remove nothing.
        store.Consume(first[0]);
        store.Consume("not.a-receipt-of-this-store");

        Assert.Contains(m_log.Lines, l => l.level == LogLevel.Warning && l.message.StartsWith("LocalStore::Consume", StringComparison.Ordinal));
        store.Dispose();
        var restarted = m_folder.Open();
        // A fresh handler starts the count again: two Init messages and one restored purchase make
        // three.
        var handler = new RecordingPurchasingHandler();
        restarted.Init(StoreFolder.Products.Select(p => p.ProductId).ToList(), handler);
        restarted.RestorePurchases();
        handler.WaitFor(3);
        var restored = Assert.Single(handler.messages, m => m.Message == "OnPurchaseRestored");
        // The arguments are product id, receipt and order id. They equal those of the second
        // purchase, so a restore hands back the stored receipt instead of signing a new one.
        Assert.Equal(["diamonds_pack_2", m_handler.messages[3].Args[0], m_handler.messages[3].Args[1]], restored.Args);
        AssertNoSecretLogged(restarted, first.Concat(restored.Args.Skip(1)));
    }

    [Fact]
    public void APositionThatNamesNoProductFailsAsUnavailable()
    {
        var store = Connected();

        store.Buy(3);
        store.Buy(-1);
        // Each bad position still gets its own answer, so two are added to the Init messages; a
        // buyer is not left waiting.
        m_handler.WaitFor(4);

        Assert.Equal(["4", "4"], m_handler.messages.Skip(2).Select(m => $"{m.Args[0]}"));
        Assert.Empty(store.pending);
    }

    [Fact]
    public void CallsBeforeInitAreLoggedAndIgnored()
    {
        var store = m_folder.Open();

        store.Buy(0);
        store.RestorePurchases();

        // The errors are checked without waiting, so both calls must log before they return. They
        // throw nothing.
        Assert.Equal(2, m_log.Errors.Count(l => l.message.Contains("called before Init", StringComparison.Ordinal)));
        Assert.Empty(store.pending);
    }

    [Fact]
    public void AnUnreadablePendingFileIsKeptAsideAndTheStoreStartsWithoutIt()
    {
        Directory.CreateDirectory(m_folder.player);
        // The JSON breaks off inside the first entry, so no part of the list can be read.
        File.WriteAllText(m_folder.pendingFile, "[{\"productId\": \"diamonds_pack_1\", \"orderId\": ");

        var store = Connected();
        // Restoring comes before buying so that this run's own purchase cannot be what is
        // restored. With nothing to restore, the third message is the answer to Buy.
        store.RestorePurchases();
        store.Buy(0);
        m_handler.WaitFor(3);

        Assert.DoesNotContain(m_handler.names, n => n == "OnPurchaseRestored");
        Assert.Contains(m_log.Errors, l => l.message.StartsWith("LocalStore::LoadPending", StringComparison.Ordinal));
        // The broken file is renamed with its content unchanged, so its data can still be looked
        // at, while the new list holds only the purchase just made.
        var aside = Assert.Single(Directory.GetFiles(m_folder.player, "store-pending.json.broken-*"));
        Assert.Equal("[{\"productId\": \"diamonds_pack_1\", \"orderId\": ", File.ReadAllText(aside));
        Assert.Single(store.pending);
    }

    [Fact]
    public void TheKillFixtureLeavesAWholeFileAndThePurchaseIsRestoredAtTheNextStart()
    {
        var products = Path.Combine(m_folder.data, "products.json");
        // The child process reads its products from a file, so the list used by the other tests is
        // written out with the same fields.
        File.WriteAllText(products, new JObject { ["products"] = new JArray(StoreFolder.Products.Select(p => new JObject
        {
            ["productId"] = p.ProductId, ["price"] = p.Price, ["price_currency_code"] = p.CurrencyCode, ["title"] = p.Title,
            ["description"] = p.Description, ["price_amount_micros"] = p.PriceMicros,
        })) }.ToString());
        // A half-written file of an earlier kill mid-write: never read as the list.
        Directory.CreateDirectory(m_folder.player);
        File.WriteAllText(m_folder.pendingFile + ".4242.0000.tmp", "[{\"productId\": ");

        StorePayChild.RunAndKill(m_folder.data, m_folder.player, products, m_folder.pendingFile);

        // Parsing is itself the check that the file is whole: a list cut off by the kill would
        // throw here.
        var written = JArray.Parse(File.ReadAllText(m_folder.pendingFile));
        Assert.Equal("diamonds_pack_2", (string)Assert.Single(written)["productId"]!);
        var store = Connected();
        store.RestorePurchases();
        m_handler.WaitFor(3);
        var restored = m_handler.messages[2];
        Assert.Equal(("OnPurchaseRestored", "diamonds_pack_2"), (restored.Message, restored.Args[0]));
        var key = File.ReadAllText(Path.Combine(m_folder.data, LocalStoreOptions.KeyFileName));
        // The receipt was signed in the killed process, so this also shows that its key outlived
        // it and that the order id in the body matches the one sent with the restore.
        Assert.Equal(restored.Args[2], (string)Body(restored.Args[1], key)["orderId"]!);
    }

    /// <summary>
    /// A null kind marks a text that must be refused. The forms are case-sensitive, and fail needs
    /// a whole number after the colon, which may be negative.
    /// </summary>
    [Theory]
    [InlineData("success", StoreOutcomeKind.Success, 0)]
    [InlineData("test", StoreOutcomeKind.Test, 0)]
    [InlineData("cancel", StoreOutcomeKind.Cancel, 0)]
    [InlineData("none", StoreOutcomeKind.None, 0)]
    [InlineData("fail:3", StoreOutcomeKind.Fail, 3)]
    [InlineData("fail:-7", StoreOutcomeKind.Fail, -7)]
    [InlineData("fail:", null, 0)]
    [InlineData("fail:x", null, 0)]
    [InlineData("Success", null, 0)]
    [InlineData("", null, 0)]
    public void OutcomesParseFromTheirWrittenForms(string text, StoreOutcomeKind? kind, int code)
    {
        bool parsed = StoreOutcome.TryParse(text, out var outcome, out var error);

        Assert.Equal(kind != null, parsed);
        if (kind is { } expected)
            Assert.Equal(new StoreOutcome(expected, code), outcome);
        else
            Assert.Contains(StoreOutcome.Forms, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases are an object in place of the list, a price in micros given as a string, an empty
    /// product id and JSON that is cut short. The third entry lacks other fields as well, yet the
    /// message must name productId.
    /// </summary>
    [Theory]
    [InlineData("{\"products\": {}}", "\"products\" must be a list")]
    [InlineData("{\"products\": [{\"productId\": \"a\", \"price\": \"1\", \"price_currency_code\": \"XTS\", \"title\": \"t\", \"description\": \"d\", \"price_amount_micros\": \"1\"}]}", "price_amount_micros")]
    [InlineData("{\"products\": [{\"productId\": \"\", \"price\": \"1\"}]}", "productId")]
    [InlineData("[", "not JSON")]
    public void AMalformedProductFileIsRefusedNamingTheEntry(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => StoreProduct.Parse(json, "products.json"));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}

using System.Buffers.Text;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnex.Local.Server;
using static Varnex.Local.Tests.Server.OwnershipCommandTests;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The built-in buy command through the C entry points: receipts made here by the store's format (independently of
/// the store), credited by the store table once; every refusal a definite Failed with nothing granted; a fault of the
/// backend a repeatable failure; no receipt, nonce or order id in the library's log or the journal.
/// </summary>
public unsafe class BuyCommandTests
{
    private const string Pack = "diamonds_pack_1";
    private const int Valid = 0;
    private const int Mock = 1;
    private const int Failed = 2;

    internal static string StoreKey(Harness harness) => SecretKey.LoadFile(harness.Directory, DataLocation.StoreKeyName);

    internal sealed record Made(string Receipt, string OrderId, string Nonce);

    internal static Made Receipt(string key, string product, bool test = false, string? orderId = null)
    {
        orderId ??= "LOCAL." + Guid.NewGuid().ToString("N");
        var nonce = Guid.NewGuid().ToString("N");
        var body = Encoding.UTF8.GetBytes(new JObject
        {
            ["productId"] = product, ["orderId"] = orderId, ["time"] = 1_700_000_000_000L, ["nonce"] = nonce, ["test"] = test,
        }.ToString(Newtonsoft.Json.Formatting.None));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body);
        return new Made(Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(signature), orderId, nonce);
    }

    internal static (JObject? Answer, uint? Code, bool Repeatable) Buy(string product, string token)
    {
        var id = (ulong)Random.Shared.NextInt64(1_000_000, long.MaxValue);
        var command = Harness.BuiltIn("Varnex_Manager_GetBuyCommand");
        Harness.Register(command, id);
        var p = Harness.Text(product);
        var t = Harness.Text(token);
        Assert.Equal(1, ((delegate* unmanaged<nint, byte*, byte*, int, int, int>)LocalExports.GetExport("Varnex_Commands_Buy_SendWith"))(command, p, t, 0, 1));
        NativeMemory.Free(p);
        NativeMemory.Free(t);
        Harness.Pump();
        return (Harness.Answers.TryGetValue(id, out var answer) ? JObject.Parse(answer) : null,
            Harness.Failures.TryGetValue(id, out var code) ? code : null, Harness.Repeatable.TryGetValue(id, out var again) && again);
    }

    private static string Journal(Harness harness)
    {
        var path = Path.Combine(harness.Directory, DataLocation.JournalName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private static void AssertNothingTells(Harness harness, params Made[] receipts)
    {
        var written = Journal(harness) + string.Join("\n", Harness.Lines) + string.Join("\n", Harness.Documents);
        foreach (var made in receipts)
        {
            foreach (var secret in new[] { made.Receipt, made.OrderId, made.Nonce, made.Receipt[..made.Receipt.IndexOf('.', StringComparison.Ordinal)] })
                Assert.DoesNotContain(secret, written, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("no tier record yet", null, 100, 1)]
    [InlineData("tier 0 of three", 0, 100, 1)]
    [InlineData("tier 1 of three", 1, 120, 2)]
    [InlineData("the last tier stays", 2, 150, 2)]
    [InlineData("a tier past the table counts as the last", 7, 150, 2)]
    public void APackCreditsTheDiamondsOfItsTierAndMovesTheTierOn(string name, int? tier, long diamonds, int next)
    {
        using var harness = Started();
        if (tier != null)
            StoredDocument.Edit(harness, $"{{\"storeSpec\": {{\"tiered\": {{\"1001\": {{\"tier\": {tier}}}}}}}}}");
        var before = StoredDocument.Read(harness).Value<long>("diamond");
        var made = Receipt(StoreKey(harness), Pack);

        var (answer, code, _) = Buy(Pack, made.Receipt);

        Assert.True(code == null, $"{name}: failed with {code}");
        Assert.True(JToken.DeepEquals(new JObject { ["diamond"] = diamonds, ["status"] = Valid }, answer), $"{name}: {answer}");
        var stored = StoredDocument.Read(harness);
        Assert.Equal(before + diamonds, stored.Value<long>("diamond"));
        Assert.Equal(next, stored.SelectToken("storeSpec.tiered.1001.tier")?.Value<int>());
        Assert.Equal(stored.ToString(), Harness.LastDocument().ToString());
        AssertNothingTells(harness, made);
    }

    [Fact]
    public void AnOfferGrantsItsRewardAndTheNextOfferOfTheTable()
    {
        using var harness = Started();
        StoredDocument.Edit(harness, "{\"ofrs\": {\"id\": 102, \"tr\": 1}}");
        var before = StoredDocument.Read(harness);
        var made = Receipt(StoreKey(harness), "offer_103");

        var (answer, code, _) = Buy("offer_103", made.Receipt);

        Assert.Null(code);
        // its crest too, a crest being an item of the offer like any other
        Assert.True(JToken.DeepEquals(JObject.Parse("{\"gold\": 80000, \"diamond\": 700, \"crest\": {\"303.pst\": 2}, \"ofrs\": {\"id\": 101, \"tr\": 1}, \"status\": 0}"), answer), answer?.ToString());
        var stored = StoredDocument.Read(harness);
        Assert.Equal(before.Value<long>("gold") + 80000, stored.Value<long>("gold"));
        Assert.Equal(2, stored.SelectToken("crest.303.pst")?.Value<int>());
        Assert.Equal(101, stored.SelectToken("ofrs.id")?.Value<int>());
    }

    // The answer holds only what changed: an item owned before the purchase is neither granted again nor listed.
    [Theory]
    [InlineData("{\"weapons\": {\"usa_rifle_03\": {\"pst\": 3}}}", "{\"usa_rifle_03.pst\": -1}")]
    [InlineData("{\"weapons\": {\"usa_rifle_03\": {\"pst\": 2}}}", null)]
    [InlineData("{}", "{\"usa_rifle_03.pst\": 2}")]
    public void AnOfferGrantsItsItemsOnceAndTheAnswerHoldsOnlyTheChange(string before, string? granted)
    {
        using var harness = Started();
        StoredDocument.Edit(harness, "{\"ofrs\": {\"id\": 101}}");
        StoredDocument.Edit(harness, before);
        var made = Receipt(StoreKey(harness), "offer_101");

        var (answer, code, _) = Buy("offer_101", made.Receipt);

        Assert.Null(code);
        Assert.True(JToken.DeepEquals(granted == null ? null : JObject.Parse(granted), answer?["weapons"]), answer?.ToString());
        Assert.Equal(20000, answer?.Value<long>("gold"));
        Assert.Equal(102, answer?.SelectToken("ofrs.id")?.Value<int>());
        var stored = StoredDocument.Read(harness);
        Assert.Equal(2, stored.SelectToken("weapons.usa_rifle_03.pst")?.Value<int>());
        Assert.Equal(102, stored.SelectToken("ofrs.id")?.Value<int>());
    }

    [Fact]
    public void AReceiptMarkedTestGrantsTheSameAsMockAndTheJournalNotesIt()
    {
        using var harness = Started();
        var before = StoredDocument.Read(harness).Value<long>("diamond");
        var made = Receipt(StoreKey(harness), Pack, test: true);

        var (answer, _, _) = Buy(Pack, made.Receipt);

        Assert.Equal(Mock, answer?.Value<int>("status"));
        Assert.Equal(before + 100, StoredDocument.Read(harness).Value<long>("diamond"));
        var line = JObject.Parse(Journal(harness).Trim());
        Assert.Equal(("store", "buy", "test purchase", Pack, Mock),
            (line.Value<string>("type"), line.Value<string>("class"), line.Value<string>("event"), line.Value<string>("action"), line.Value<int>("value")));
        AssertNothingTells(harness, made);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "a signature changed by one byte", "signature" },
        { "a body changed by one byte", "signature" },
        { "a receipt for one product presented as another", "another product" },
        { "the same receipt twice", "credited before" },
        { "an unknown product", "unknown product" },
        { "a receipt signed with another key", "signature" },
        { "no receipt at all", "malformed" },
        { "a signed body that is no receipt", "malformed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void EveryRefusalAnswersFailedGrantsNothingAndIsJournalledWithoutTheReceipt(string name, string reason)
    {
        using var harness = Started();
        var key = StoreKey(harness);
        var made = Receipt(key, Pack);
        var product = Pack;
        var token = made.Receipt;
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        switch (name)
        {
            case "a signature changed by one byte":
                token = token[..^2] + (token[^2] == 'A' ? 'B' : 'A') + token[^1];
                break;
            case "a body changed by one byte":
                token = (token[0] == 'e' ? 'f' : 'e') + token[1..];
                break;
            case "a receipt for one product presented as another":
                product = "diamonds_pack_2";
                break;
            case "the same receipt twice":
                Assert.Equal(Valid, Buy(Pack, token).Answer?.Value<int>("status"));
                break;
            case "an unknown product":
                product = "diamonds_pack_9";
                made = Receipt(key, product);
                token = made.Receipt;
                break;
            case "a receipt signed with another key":
                made = Receipt(key + "0", Pack);
                token = made.Receipt;
                break;
            case "no receipt at all":
                token = "";
                break;
            case "a signed body that is no receipt":
                var body = Encoding.UTF8.GetBytes("{\"productId\": \"diamonds_pack_1\"}");
                token = Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body));
                break;
        }
        Assert.True(dot > 0);
        var before = StoredDocument.Read(harness);
        var documents = Harness.Documents.Count;

        var (answer, code, _) = Buy(product, token);

        Assert.True(code == null, $"{name}: a refusal must be an answer, not a failure ({code})");
        Assert.True(JToken.DeepEquals(new JObject { ["status"] = Failed }, answer), $"{name}: {answer}");
        Assert.Equal(before.ToString(), StoredDocument.Read(harness).ToString());
        Assert.Equal(documents, Harness.Documents.Count);
        var refused = Journal(harness).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(JObject.Parse).Last();
        Assert.Equal(("refused", reason, product, Failed),
            (refused.Value<string>("event"), refused.Value<string>("modifier"), refused.Value<string>("action"), refused.Value<int>("value")));
        AssertNothingTells(harness, made);
    }

    [Fact]
    public void ADatabaseFaultIsARepeatableFailureAndTheReceiptIsCreditedOnceLater()
    {
        using var harness = Started();
        var made = Receipt(StoreKey(harness), Pack);
        var before = StoredDocument.Read(harness).Value<long>("diamond");
        Alter(harness, "ALTER TABLE receipts RENAME TO receipts_away");

        var (answer, code, repeatable) = Buy(Pack, made.Receipt);

        Assert.Null(answer);
        Assert.Equal(1000u, code);
        Assert.True(repeatable, "a fault that is no verdict on the receipt must leave the purchase pending");
        Assert.Equal(before, StoredDocument.Read(harness).Value<long>("diamond"));

        Alter(harness, "ALTER TABLE receipts_away RENAME TO receipts");
        Assert.Equal(Valid, Buy(Pack, made.Receipt).Answer?.Value<int>("status"));
        Assert.Equal(Failed, Buy(Pack, made.Receipt).Answer?.Value<int>("status"));
        Assert.Equal(before + 100, StoredDocument.Read(harness).Value<long>("diamond"));
        AssertNothingTells(harness, made);
    }

    private static void Alter(Harness harness, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(harness.Directory, DataLocation.DatabaseName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

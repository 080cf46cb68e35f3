/*
 * Drives the claim, shuffle, subscription and query commands through a real client and the
 * embedded backend. The base class starts the client, patches the stored document and waits for
 * answers; each test sends a command, waits for it, then restarts and reads what was stored. The
 * deed and squad-crest commands keep static callbacks, so these are cleared both before and after
 * each test.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The achievement and deed, subscription, timed-purchase, squad-crest and query commands from the game's client to
/// the embedded backend: every expected change is the backend's own, and its refusals take the commands' own paths.
/// </summary>
public sealed class EmbeddedClaimAndQueryTests : EmbeddedEconomyTest
{
    /// <summary>
    /// A fragment without outer braces, to be joined into a patch. Only deed 101 in slot 0 has
    /// progress, which is the one the tests claim; slot 1 starts as deed 102 with no shuffles.
    /// </summary>
    private const string Deeds = "\"deed\": {\"end\": 9999999999999, \"slots\": {\"0\": {\"id\": 101, \"shfl\": 0, \"tier\": 0, \"track\": 3, \"done\": 0}, "
        + "\"1\": {\"id\": 102, \"shfl\": 0, \"tier\": 0, \"track\": 0, \"done\": 0}, \"2\": {\"id\": 103, \"shfl\": 0, \"tier\": 0, \"track\": 0, \"done\": 0}}}";

    public EmbeddedClaimAndQueryTests()
        : base("claims-player", "fennick-embedded-claims")
    {
        VarnexGenerateDeed.ClearCallbacks();
        VarnexPurchaseSquadCrest.ClearCallbacks();
    }

    /// <summary>
    /// Read anew at each use, so every request carries the current time in Unix milliseconds.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    [Fact]
    public void EveryCommandsExpectedChangeIsTheBackendsAnswer()
    {
        using var log = Log.Capture();
        // The account must exist before Patch, which expects to change exactly one stored row and
        // then restarts the client to read it.
        Start();
        Patch("{\"diamond\": 100, \"achvs\": {\"track\": {\"3\": 5}}, " + Deeds + ", \"box\": {\"slots\": {\"0\": {\"tier\": 1, \"id\": 2}}}}");

        // Each send is followed by one Confirmed, because that helper counts the answers received
        // so far and expects one more at each call.
        VarnexClaimAchievement.Send(207);
        Confirmed("claimachievement");
        VarnexClaimDeed.Send(new(Now, 0), new(EDeedsReward.Gold, 300));
        Confirmed("claimdeed");
        // Collects the id in slot 1 after each shuffle, so the order of the answers can be checked
        // too.
        var shuffled = new List<int>();
        VarnexGenerateDeed.Send(new(Now, 1), new(), d => shuffled.Add(d!.slots![1].id));
        Confirmed("free shuffle");
        VarnexGenerateDeed.Send(new(Now, 1), new(Tuple.Create(ECurrencyType.Diamond, 10L)), d => shuffled.Add(d!.slots![1].id));
        Confirmed("paid shuffle");
        VarnexSimpleSubscription.Send(new("sub_gold", VarnexSimpleSubscription.ESubscriptionAction.Enable));
        Confirmed("simplesub");
        VarnexPurchaseTimed.Send(new("timed_gold_chest"));
        Confirmed("purchasetimed");
        Deeds? deeds = null;
        VarnexGetDeeds.Send(d => deeds = d);
        Confirmed("getdeeds");
        Dictionary<int, LootboxDeliveryRewardData>? supply = null;
        VarnexGetSupply.Send(s => supply = s);
        Confirmed("getsupply");
        VarnexGetBonuses.GetBonusesResponseData? bonuses = null;
        VarnexGetBonuses.Send(b => bonuses = b);
        Confirmed("getbonuses");
        VarnexGetBonusMap.GetBonusMapResponseData? map = null;
        VarnexGetBonusMap.Send(m => map = m);
        Confirmed("getbonusmap");
        int offer = 0;
        VarnexNextOffer.Send(id => Volatile.Write(ref offer, id), false);
        Confirmed("nextoffer");

        Assert.Equal(new[] { 104, 105 }, shuffled);
        // The query sees both shuffles: slot 1 went from deed 102 to 104 to 105, and its count
        // from 0 to 2.
        Assert.Equal((105, 2), (deeds!.slots![1].id, deeds.slots[1].shfl));
        Assert.Equal(new[] { 0 }, supply!.Keys);
        Assert.NotNull(bonuses!.bonuses);
        Assert.True(map!.end > Now);
        Assert.Equal(101, Volatile.Read(ref offer));
        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        // The restart clears the received documents, so index 0 is the document loaded from
        // storage and not one the old client had.
        Restart();
        var stored = m_documents[0];
        // The deed gives 300 gold and the paid shuffle costs 10 diamonds. The other 200 gold and
        // 30 diamonds come from commands sent without an amount, leaving 3000 and 60.
        Assert.Equal((2500 + 200 + 300, 100 - 10 - 30L), (stored.gold, stored.diamond));
        Assert.True(stored.storeSpec!.sub!["sub_gold"].on);
        Assert.Equal(101, stored.ofrs!.id);
    }

    [Fact]
    public void ADeedClaimedTwiceIsRefusedAndTheSquadCrestRefusalReachesTheUnavailableCallback()
    {
        Start();
        Patch("{" + Deeds + "}");

        VarnexClaimDeed.Send(new(Now, 0), new(EDeedsReward.Gold, 300));
        Confirmed("claimdeed");
        VarnexClaimDeed.Send(new(Now, 0), new(EDeedsReward.Gold, 300));
        // Confirmed would wait for a success code, so the refusal is awaited by its dropped change
        // instead.
        EmbeddedBackend.Drain(() => VarnexBase.PendingDeltas == 0, "refusal of the second claim");

        // Each of the three handlers leaves its own word, which shows that exactly one ran and
        // which.
        var heard = new List<string>();
        VarnexPurchaseSquadCrest.Send(new("crest_eagle"), new(Tuple.Create(ECurrencyType.Gold, 1500L)),
            () => heard.Add("success"), () => heard.Add("failed"), () => heard.Add("unavailable"));
        EmbeddedBackend.Drain(() => heard.Count == 1, "refusal of the squad crest");

        Assert.Equal(new[] { "unavailable" }, heard);
        Assert.Equal(0, VarnexBase.PendingDeltas);
        // Neither refusal asks for the server's document.
        Assert.False(m_client.m_ShowRollbackPopup.value);
        Restart();
        // 2500 + 300 is 2800: the deed was paid once and the refused crest cost nothing.
        Assert.Equal(2500 + 300, m_documents[0].gold);
    }

    public override void Dispose()
    {
        VarnexGenerateDeed.ClearCallbacks();
        VarnexPurchaseSquadCrest.ClearCallbacks();
        base.Dispose();
    }
}

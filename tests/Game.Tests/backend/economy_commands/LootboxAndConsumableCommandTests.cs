/*
 * Tests commands that buy or equip consumables, buy and open boxes, pick cards and handle
 * deliveries, with a fake library answering them. A static table holds a send delegate per case
 * with the wire name, payload file and change expected of it, and three theories run it through
 * sending, success and refusal. Where an answer matters, a test scripts it, sends, calls Answer()
 * and then reads the pending changes, rollbacks and log. Other tests compare deltas directly, or
 * follow opened boxes into the rewards container, which VarnexUseTicket holds statically and which
 * is therefore set and cleared around each test.
 */
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The consumable, lootbox and supply-delivery commands over the fake library, one table row per case: the payload
/// (a golden file), the expected change, the send's flags and what success and failure do; then the cases of their
/// own deltas and of the hand-over of opened boxes.
/// </summary>
public class LootboxAndConsumableCommandTests : BackendCommandTest
{
    /// <summary>
    /// Fixed, so that payloads can equal the golden files and the delivery row can state its end:
    /// 1700000000000 + 28800000 = 1700028800000.
    /// </summary>
    private const long Now = 1_700_000_000_000;

    private readonly LootboxRewardData m_Rewards = Engine.ConfigAsset.Create<LootboxRewardData>("Rewards");

    /// <summary>
    /// xUnit builds a new instance per case, so opened boxes go to a container of the test's own,
    /// and a rollback finds a success answer waiting.
    /// </summary>
    public LootboxAndConsumableCommandTests()
    {
        Fake.Script("rollback", FakeAnswer.Success());
        VarnexUseTicket.SetRewardsContainer(m_Rewards);
    }

    /// <summary>
    /// The container hangs on a static member; left there, it would receive boxes opened by later
    /// tests.
    /// </summary>
    public override void Dispose()
    {
        VarnexUseTicket.SetRewardsContainer(null);
        base.Dispose();
    }

    /// <summary>One command case: the golden payload (none: sent without one), the expected change and the send's force.</summary>
    public sealed record Row(string Wire, Action Send, string? Golden, string Delta, bool Force, string? Answer = null);

    private static RewardData Card() => new() { ammo = new() { ["ammo_ap"] = 10 } };

    /// <summary>
    /// Sending is a delegate because the table is static: the command runs only when a test calls
    /// Send, after the constructor has prepared the fake. Delta is an exact compact string, so key
    /// order counts too. Prices are negated: 180 gold for 100 units gives gold -180, with cnt and
    /// pcnt both 100. Answer is filled in where the server's text differs from the queued change,
    /// as with opened boxes, queued as bare counts but answered inside a box section.
    /// </summary>
    private static readonly Dictionary<string, Row> s_Rows = new()
    {
        ["purchase a consumable pack"] = new("purchaseconsumable",
            () => VarnexPurchaseConsumable.Send(new("ammo_standard", 1, EConsumableType.ammo, true),
                new(Tuple.Create(ECurrencyType.Gold, 180L), EConsumableType.ammo, "ammo_standard", 100)),
            "purchaseconsumable", "{\"gold\":-180,\"ammo\":{\"ammo_standard.cnt\":100,\"ammo_standard.pcnt\":100}}", false),
        ["purchase a live-event pack"] = new("purchaseconsumableliveop",
            () => VarnexPurchaseLiveopConsumable.Send(new("ammo_ap", 0, EConsumableType.ammo, true, ELiveOpType.Halloween),
                new(Tuple.Create(ECurrencyType.Pumpkin, 50L), EConsumableType.ammo, "ammo_ap", 10)),
            "purchaseconsumableliveop", "{\"pmp\":-50,\"ammo\":{\"ammo_ap.cnt\":10,\"ammo_ap.pcnt\":10}}", false),
        ["equip ammunition"] = new("equipconsumable", () => VarnexEquipConsumable.SendEquip(new("ammo_ap", EConsumableType.ammo, true, null)),
            "equipconsumable-equip", "{\"eqpcnsm\":{\"ammo\":\"ammo_ap\"}}", false),
        ["unequip ammunition"] = new("equipconsumable", () => VarnexEquipConsumable.SendEquip(new("ammo_standard", EConsumableType.ammo, false, null)),
            "equipconsumable-unequip", "{\"eqpcnsm\":{\"ammo\":\"\"}}", false),
        ["equip without an id"] = new("equipconsumable", () => VarnexEquipConsumable.SendEquip(new(null, EConsumableType.meds, true, null)),
            "equipconsumable-noid", "{\"eqpcnsm\":{\"meds\":\"\"}}", false),
        ["clear a camouflage refill"] = new("equipconsumable", () => VarnexEquipConsumable.SendAutoEquip(new("camo_forest", EConsumableType.camo, false, -1)),
            "equipconsumable-refill", "{\"camo\":{\"camo_forest.auto\":-1}}", false),
        ["tier up"] = new("tierupconsumable", () => VarnexTierupConsumable.Send("ammo_standard", EConsumableType.ammo),
            "tierupconsumable", "{\"ammo\":{\"ammo_standard.tier\":1}}", false),
        ["buy 5 boxes for 300 diamonds"] = new("purchaseticket",
            () => VarnexPurchaseTicket.Send(new("lootbox_pack_5"), new(Tuple.Create(ECurrencyType.Diamond, 300L), 5)),
            "purchaseticket", "{\"diamond\":-300,\"box\":{\"cnt\":5}}", true),
        // The points taken have no place in the ticket delta and are not compared.
        ["free boxes"] = new("purchaseticket", () => VarnexPurchaseTicket.SendPurchaseFree(1),
            "purchaseticket-free", "{\"box\":{\"cnt\":1}}", true, "{\"box\":{\"cnt\":1,\"fp\":-100}}"),
        ["open 3 boxes"] = new("useticket", () => VarnexUseTicket.Send(new(-3, 3)),
            null, "{\"cnt\":-3,\"used\":3}", true, "{\"box\":{\"cnt\":-3,\"used\":3}}"),
        ["pick a card"] = new("pickbox", () => VarnexPickBox.Send(new(1, 7), new(Card(), new VarnexPickBox.DefaultDelta())),
            "pickbox", "{\"def\":{\"box\":{}},\"reward\":{\"ammo\":{\"ammo_ap\":10}}}", true, "{\"ammo\":{\"ammo_ap\":10}}"),
        ["start a delivery"] = new("startsupply",
            () => VarnexStartSupply.SendStartDelivery(new(2, Now), new(2, Now + 28_800_000)),
            "startsupply", "{\"box\":{\"slots.2.end\":1700028800000}}", false),
        // Fields of the claimed box other than "used" are not compared.
        ["claim a delivery at once"] = new("startsupply",
            () => VarnexStartSupply.SendClaim(new(2, Now), new(Tuple.Create(ECurrencyType.Diamond, 80L), 3)),
            "startsupply", "{\"diamond\":-80,\"box\":{\"cnt\":0,\"fp\":0,\"used\":3}}", false,
            "{\"diamond\":-80,\"box\":{\"cnt\":4,\"fp\":9,\"used\":3,\"pend\":{\"5\":{\"tier\":1}},\"slots\":{\"1\":{\"end\":5}}}}"),
    };

    /// <summary>
    /// Only names are handed to the runner; each theory looks up its row again, so no delegate has
    /// to travel as theory data.
    /// </summary>
    public static TheoryData<string> Rows => new(s_Rows.Keys);

    /// <summary>
    /// No answer is delivered, so the queued change is still pending and can be read at index 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ACommandSendsItsPayloadAndForceAndQueuesItsExpectedChange(string name)
    {
        var row = s_Rows[name];

        row.Send();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal(row.Wire, send.Name);
        Assert.Equal(row.Golden == null ? null : Golden(row.Golden), send.Payload);
        // Force is read as the last argument of the recorded send; a new trailing argument would
        // shift what is compared here.
        Assert.Equal(row.Force, send.Args[^1]);
        Assert.False(Waiting.value);
        Assert.Equal(1, VarnexBase.PendingDeltas);
        Assert.Equal(row.Delta, Compact(VarnexBase.PendingDeltaForTests(0)));
    }

    /// <summary>
    /// The answer repeats the queued change unless the row gives its own text, and WithTracking
    /// adds counts to it. A match has to empty the queue without a rollback, pass the counts on
    /// once and publish the code -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void TheServersOwnChangeMatchesAndItsCountsAreAdded(string name)
    {
        var row = s_Rows[name];
        Fake.Script(row.Wire, FakeAnswer.Success(WithTracking(row.Answer ?? row.Delta)));

        row.Send();
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Incorrect Delta", StringComparison.Ordinal));
        Assert.Single(Tracked);
        Assert.Equal(new[] { -1 }, ErrorCodes);
    }

    /// <summary>
    /// The queue ends as empty as after a success, but the change was dropped unconfirmed, so
    /// exactly one rollback must go out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ARefusalDropsTheChangeAndRollsBack(string name)
    {
        var row = s_Rows[name];
        Fake.Script(row.Wire, FakeAnswer.Failure(1005));

        row.Send();
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(1, Sent("rollback"));
        Assert.False(Waiting.value);
    }

    /// <summary>
    /// The rows keep apart states that are easily confused: an absent map is not an empty one, an
    /// absent price is not a price of 0, and one further key breaks equality. Where two delta types
    /// share a price, ammo is set to null so that the equal price stands out and must still not be
    /// enough.
    /// </summary>
    public static TheoryData<string, VarnexDelta, VarnexDelta?, bool> Comparisons => new()
    {
        // case, expected, received, equal
        { "an empty ammunition map against none", new VarnexEquipConsumable.Delta("ammo", "ammo_ap"),
            new VarnexEquipConsumable.Delta("ammo", "ammo_ap") { ammo = new() }, false },
        { "an unequip against an absent equipped map", new VarnexEquipConsumable.Delta("ammo", ""), new VarnexEquipConsumable.Delta(), false },
        { "the same refill", new VarnexEquipConsumable.Delta(EConsumableType.camo, "camo_forest", -1),
            new VarnexEquipConsumable.Delta(EConsumableType.camo, "camo_forest", -1), true },
        { "a refill in another type's map", new VarnexEquipConsumable.Delta(EConsumableType.camo, "camo_forest", -1),
            new VarnexEquipConsumable.Delta(EConsumableType.meds, "camo_forest", -1), false },
        { "an equip delta against none", new VarnexEquipConsumable.Delta("ammo", "ammo_ap"), null, false },
        { "a consumable delta against a ticket delta of the same price", new VarnexConsumableDelta(Tuple.Create(ECurrencyType.Diamond, 300L), EConsumableType.ammo, "a", 0) { ammo = null },
            new VarnexPurchaseTicket.Delta(Tuple.Create(ECurrencyType.Diamond, 300L), 0), false },
        { "a consumable delta against a claim of the same price", new VarnexConsumableDelta(Tuple.Create(ECurrencyType.Diamond, 80L), EConsumableType.ammo, "a", 0) { ammo = null },
            new VarnexStartSupply.ClaimDelta(Tuple.Create(ECurrencyType.Diamond, 80L), 0), false },
        { "a free ticket against a received currency", new VarnexPurchaseTicket.Delta(1),
            new VarnexPurchaseTicket.Delta(Tuple.Create(ECurrencyType.Gold, 0L), 1), false },
        { "a free ticket against its count", new VarnexPurchaseTicket.Delta(1), new VarnexPurchaseTicket.Delta(1), true },
        { "a ticket count against none", new VarnexPurchaseTicket.Delta(1), new VarnexPurchaseTicket.Delta(), false },
        { "a delivery with a further key", new VarnexStartSupply.DeliveryDelta(2, 5),
            new VarnexStartSupply.DeliveryDelta(2, 5) { box = new() { ["slots.2.end"] = 5, ["slots.1.end"] = 5 } }, false },
        { "a delivery of another slot", new VarnexStartSupply.DeliveryDelta(2, 5), new VarnexStartSupply.DeliveryDelta(1, 5), false },
        { "a free claim against a paid one", new VarnexStartSupply.ClaimDelta(null, 3), new VarnexStartSupply.ClaimDelta(Tuple.Create(ECurrencyType.Diamond, 80L), 3), false },
        { "a claim of other boxes", new VarnexStartSupply.ClaimDelta(null, 3), new VarnexStartSupply.ClaimDelta(null, 2), false },
        { "a claim against an answer without its box", new VarnexStartSupply.ClaimDelta(null, 3), new VarnexStartSupply.ClaimDelta(), false },
        { "a pick whose free points differ", new VarnexPickBoxDelta(Card(), new VarnexPickBox.DefaultDelta()),
            new VarnexPickBoxDelta(Card(), new VarnexPickBox.DefaultDelta(0)), false },
    };

    /// <summary>
    /// Equal is called on the expected change, as the received one may be null. The case name
    /// serves as the assertion message and so identifies a failing pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Comparisons))]
    public void AnExpectedChangeEqualsOnlyTheSameChange(string name, VarnexDelta expected, VarnexDelta? received, bool equal)
        => Assert.True(expected.Equal(received) == equal, name);

    /// <summary>
    /// Leaving the points out and giving 0 are two different states, so DefaultDelta() does not
    /// equal DefaultDelta(0). Comparing with null gives false and does not throw.
    /// </summary>
    [Fact]
    public void TheFreePointsOfAPickCompareAbsentAgainstAbsentOnly()
    {
        Assert.True(new VarnexPickBox.DefaultDelta().Equal(new VarnexPickBox.DefaultDelta()));
        Assert.False(new VarnexPickBox.DefaultDelta().Equal(new VarnexPickBox.DefaultDelta(0)));
        Assert.True(new VarnexPickBox.DefaultDelta(25).Equal(new VarnexPickBox.DefaultDelta(25)));
        Assert.False(new VarnexPickBox.DefaultDelta().Equal(null));
    }

    /// <summary>
    /// C# allows a cast to an enum value that has no name, so a delta can be asked for a kind
    /// without a map. It sets none, and neither the id nor the value 1 is written.
    /// </summary>
    [Fact]
    public void ARefillDeltaOfATypeOutsideTheKindsCarriesNoMap()
    {
        var delta = new VarnexEquipConsumable.Delta((EConsumableType)4, "x", 1);
        Assert.Equal("{}", Compact(delta));
        // ToString gives the bare number only while no member has the value 4; if the enum gains
        // one, this line fails and the case above needs another number.
        Assert.Equal("4", ((EConsumableType)4).ToString());
    }

    /// <summary>
    /// The last argument is the refill value, -1 in the table row and null here. The exception
    /// reaches the caller with the queue still untouched, so there is no change to drop.
    /// </summary>
    [Fact]
    public void ARefillChangeWithoutItsValueThrowsBeforeAnythingIsQueuedOrSent()
    {
        Assert.Throws<InvalidOperationException>(() => VarnexEquipConsumable.SendAutoEquip(new("camo_forest", EConsumableType.camo, false, null)));

        Assert.Empty(Fake.Sends);
        Assert.Equal(0, VarnexBase.PendingDeltas);
    }

    /// <summary>
    /// The cnt and used values match Send(-3, 3); pend brings three tickets, which are no part of
    /// the compared change.
    /// </summary>
    private const string Opened = "{\"box\":{\"cnt\":-3,\"used\":3,\"pend\":{\"11\":{\"tier\":1},\"12\":{\"tier\":2},\"13\":{\"tier\":3}}}}";

    /// <summary>
    /// Ticket 12 is held with tier 9 when 11, 12 and 13 arrive. It is replaced in place, so three
    /// tickets remain, not four, and 12 still comes first, now with tier 2. The callback is
    /// registered after the first Add, which is therefore not counted.
    /// </summary>
    [Fact]
    public void OpenedBoxesOfAMatchingAnswerAreHandedOverInOrderAndAHeldTicketIsReplaced()
    {
        m_Rewards.Add(12, new LootBoxes.PendingData { tier = 9 });
        var heard = new List<bool>();
        m_Rewards.RegisterHasRewardsCallback(heard.Add);
        Fake.Script("useticket", FakeAnswer.Success(Opened));

        VarnexUseTicket.Send(new(-3, 3));
        Answer();

        Assert.Equal(3, m_Rewards.count);
        // The held ticket keeps its place with the opened box's data.
        Assert.Equal((12L, 2), (m_Rewards.GetNext().key, m_Rewards.GetNext().data!.tier));
        // GetNext only looks, as the paired calls above show; the ticket must be removed by key
        // before 11 comes forward.
        m_Rewards.Remove(12);
        Assert.Equal((11L, 1), (m_Rewards.GetNext().key, m_Rewards.GetNext().data!.tier));
        Assert.Equal(3 + 1, heard.Count);
        Assert.Equal(0, Sent("rollback"));
    }

    /// <summary>
    /// With cnt -2 against the queued -3 the comparison fails: ticket 11 is withheld, a line logged
    /// and a rollback sent. The second answer matches but has no pend, so nothing is there to hand
    /// over. The third lacks the box section and rolls back without the mismatch line.
    /// </summary>
    [Theory]
    [InlineData("{\"box\":{\"cnt\":-2,\"used\":2,\"pend\":{\"11\":{\"tier\":1}}}}", 1, true)]
    [InlineData("{\"box\":{\"cnt\":-3,\"used\":3}}", 0, false)]
    [InlineData("{\"gold\":5}", 1, false)]
    public void AMismatchOrAnAnswerWithoutTheBoxSectionHandsNothingOver(string answer, int rollbacks, bool mismatchLine)
    {
        Fake.Script("useticket", FakeAnswer.Success(answer));

        VarnexUseTicket.Send(new(-3, 3));
        Answer();

        Assert.Equal(0, m_Rewards.count);
        Assert.Equal(rollbacks, Sent("rollback"));
        Assert.Equal(mismatchLine, ErrorLines.Contains("VarnexCommand:VarnexUseTicket Incorrect Delta"));
        Assert.Equal(0, VarnexBase.PendingDeltas);
    }

    /// <summary>
    /// The answer confirms the price of 80 but has no box, where the expected change counts 3 used.
    /// The comparison must take the missing section as unequal and not fail on it.
    /// </summary>
    [Fact]
    public void AClaimAnswerWithoutItsBoxIsAMismatchNotAFault()
    {
        Fake.Script("startsupply", FakeAnswer.Success("{\"diamond\":-80}"));

        VarnexStartSupply.SendClaim(new(2, Now), new(Tuple.Create(ECurrencyType.Diamond, 80L), 3));
        Answer();

        Assert.Contains("VarnexCommand:VarnexStartSupply Incorrect Delta", ErrorLines);
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal(1, Sent("rollback"));
    }
}

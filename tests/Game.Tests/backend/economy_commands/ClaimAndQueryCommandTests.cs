/*
 * Runs the commands against the scripted Fake: a test scripts an answer by wire name or answers a
 * recorded send, lets Answer() work through it, then checks payloads, callbacks, published codes
 * and rollback sends. Two static stores decide most outcomes: the queue of expected changes in
 * VarnexBase and the callbacks that command classes hold until an answer comes. The callbacks
 * outlive a test instance, so the constructor and Dispose both clear them. Three theories run over
 * the table s_Rows and look each row up by name; the tests after them cover mismatches, unreadable
 * answers and several sends in flight.
 */
using Fennick;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.VarnexData;
using Fennick.Utils;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The achievement and deed, subscription, timed-purchase, squad-crest and query commands over the fake library: one
/// table row per wire name with its payload, expected change and flags, then the cases where their handling departs.
/// </summary>
public class ClaimAndQueryCommandTests : BackendCommandTest
{
    /// <summary>
    /// One slot under key 1 holds deed 4, and end is 86400000. The shuffle tests read both numbers
    /// back, so changing either means changing their assertions.
    /// </summary>
    private const string NewDeeds = "{\"end\":86400000,\"slots\":{\"1\":{\"id\":4,\"shfl\":1,\"tier\":1,\"track\":0,\"done\":0}}}";

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. Rollback gets a
    /// scripted success because a mismatch makes the command code send it without the test asking.
    /// </summary>
    public ClaimAndQueryCommandTests()
    {
        Fake.Script("rollback", FakeAnswer.Success());
        ClearPending();
    }

    /// <summary>
    /// The callbacks go first, while the base fixture is still in place, so a test that left one
    /// waiting cannot pass it on to the next.
    /// </summary>
    public override void Dispose()
    {
        ClearPending();
        base.Dispose();
    }

    /// <summary>
    /// These classes keep waiting callbacks in static state, which a new test instance does not
    /// reset. A leftover shuffle callback, for example, would take the answer meant for a later
    /// test's callback.
    /// </summary>
    private static void ClearPending()
    {
        VarnexGenerateDeed.ClearCallbacks();
        VarnexPurchaseSquadCrest.ClearCallbacks();
        VarnexGetDeeds.ClearForTests();
        VarnexGetSupply.ClearForTests();
        VarnexGetBonuses.ClearForTests();
        VarnexGetBonusMap.ClearForTests();
    }

    /// <summary>One command case: its payload (none: sent without one), the change it expects (none: no expectation) and its flags.</summary>
    public sealed record Row(string Wire, Action Send, string? Payload, string? Delta, bool Force, bool Rollback, bool ReadsTrack, string? Answer = null);

    /// <summary>
    /// Shared by every run of its row, and its action can be written to, so a test that changes the
    /// action builds its own record instead. Disable goes out as 1.
    /// </summary>
    private static readonly VarnexSimpleSubscription.RequestData s_Renewal = new("sub_gold", VarnexSimpleSubscription.ESubscriptionAction.Disable);

    /// <summary>
    /// Send is a lambda, so nothing goes out until a test invokes it. A null Delta means that no
    /// expectation is queued, while {} means that one is queued and expects no change: the box deed
    /// and the free deal have {}, the subscription and the queries have null. Prices appear
    /// negated, so a cost of 10 diamonds is expected as -10, while a reward of 300 gold stays 300.
    /// </summary>
    private static readonly Dictionary<string, Row> s_Rows = new()
    {
        ["claim achievement 7"] = new("claimachievement", () => VarnexClaimAchievement.Send(7), "{\"id\":7}", "{\"achvs\":{\"claim.7\":1}}", false, true, false),
        ["claim a gold deed, slot before now"] = new("claimdeed", () => VarnexClaimDeed.Send(new(1_000, 2), new(EDeedsReward.Gold, 300)),
            "{\"slot\":2,\"now\":1000}", "{\"gold\":300}", false, false, false),
        ["claim a diamond deed"] = new("claimdeed", () => VarnexClaimDeed.Send(new(1_000, 0), new(EDeedsReward.Diamond, 5)),
            "{\"slot\":0,\"now\":1000}", "{\"diamond\":5}", false, false, false),
        ["claim a box deed"] = new("claimdeed", () => VarnexClaimDeed.Send(new(1_000, 1), new(EDeedsReward.Box, 1)),
            "{\"slot\":1,\"now\":1000}", "{}", false, false, false),
        ["shuffle one deed"] = new("generatedeed", () => VarnexGenerateDeed.Send(new(1_000, 1), new(Tuple.Create(ECurrencyType.Diamond, 10L)), null),
            "{\"slot\":1,\"now\":1000}", "{\"diamond\":-10}", true, false, false, "{\"deed\":" + NewDeeds + ",\"diamond\":-10}"),
        ["deal all deeds, now only"] = new("generatedeed", () => VarnexGenerateDeed.Send(new(1_000, null), new(), null),
            "{\"now\":1000}", "{}", true, false, false, "{\"deed\":" + NewDeeds + "}"),
        ["renewal off"] = new("simplesub", () => VarnexSimpleSubscription.Send(s_Renewal), "{\"id\":\"sub_gold\",\"action\":1}", null, false, true, true),
        ["timed purchase"] = new("purchasetimed", () => VarnexPurchaseTimed.Send(new("timed_gold_chest")), "{\"id\":\"timed_gold_chest\"}", null, false, true, true),
        ["squad crest"] = new("purchasesquadcrest", () => VarnexPurchaseSquadCrest.Send(new("crest_eagle"), new(Tuple.Create(ECurrencyType.Gold, 1500L)), null, null, null),
            "{\"id\":\"crest_eagle\"}", "{\"gold\":-1500}", true, false, false),
        ["deeds"] = new("getdeeds", () => VarnexGetDeeds.Send(null), null, null, true, false, false),
        ["supply"] = new("getsupply", () => VarnexGetSupply.Send(null), null, null, true, false, false),
        ["bonuses"] = new("getbonuses", () => VarnexGetBonuses.Send(null), null, null, true, false, false),
        ["bonus map"] = new("getbonusmap", () => VarnexGetBonusMap.Send(null), null, null, true, false, false),
        ["fallback offer"] = new("nextoffer", () => VarnexNextOffer.Send(null, true), "{\"fall\":true}", null, true, false, false, "{\"ofrs\":{\"id\":100}}"),
    };

    /// <summary>
    /// Just the names go to xUnit, since a row holds a delegate, which it cannot serialise when it
    /// lists the cases. Each theory looks its row up again.
    /// </summary>
    public static TheoryData<string> Rows => new(s_Rows.Keys);

    // The wire text in one line, keys in their sent order.
    private static string? Flat(string? payload) => payload == null ? null : Newtonsoft.Json.Linq.JToken.Parse(payload).ToString(Formatting.None);

    // The answer a row's command is meant to get: its own change, with achievement counts when it has no achievement map of its own.
    private static string AnswerOf(Row row)
    {
        // A row's own answer wins, then its expected change, then an empty object. The shuffle
        // needs the first, as its answer carries deeds besides the -10 diamonds; the renewal has
        // neither and ends at {}.
        var answer = row.Answer ?? row.Delta ?? "{}";
        // Counts also go into the answers of commands that ignore them, so the theory can tell
        // ignored counts from absent ones.
        return row.Wire == "claimachievement" ? answer : WithTracking(answer);
    }

    /// <summary>
    /// No answer is processed here, so the expectation is still in the queue when it is inspected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ACommandSendsItsPayloadAndForceAndQueuesItsExpectedChange(string name)
    {
        var row = s_Rows[name];

        row.Send();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal(row.Wire, send.Name);
        Assert.Equal(row.Payload, Flat(send.Payload));
        // The force flag is the last argument recorded for a send, hence the index from the end.
        Assert.Equal(row.Force, send.Args[^1]);
        Assert.False(Waiting.value);
        // A row that expects {} still counts as one; a null Delta leaves the queue empty.
        Assert.Equal(row.Delta == null ? 0 : 1, VarnexBase.PendingDeltas);
        if (row.Delta != null)
            Assert.Equal(row.Delta, Compact(VarnexBase.PendingDeltaForTests(0)));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheServersOwnChangeMatchesAndItsCountsAreAddedOnlyWhenTheCommandReadsThem(string name)
    {
        var row = s_Rows[name];
        Fake.Script(row.Wire, FakeAnswer.Success(AnswerOf(row)));

        row.Send();
        Answer();

        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Incorrect Delta", StringComparison.Ordinal));
        Assert.Equal(row.ReadsTrack ? 1 : 0, Tracked.Count);
        // A success publishes -1 once, whether or not the command had an expectation queued.
        Assert.Equal(new[] { -1 }, ErrorCodes);
    }

    /// <summary>
    /// An unrelated expectation of 5 gold is queued first, so the command's own entry, where it has
    /// one, is not at the head. Removing by position would drop the wrong one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void ARefusalEndsOnlyItsOwnExpectationAndRollsBackWhenTheCommandAsks(string name)
    {
        var row = s_Rows[name];
        var other = new VarnexCostDelta(Tuple.Create(ECurrencyType.Gold, 5L));
        // The new object is the key this expectation waits under. No answer in this test belongs
        // to it, so it must stay pending.
        VarnexBase.Enque(other, new object());
        Fake.Script(row.Wire, FakeAnswer.Failure(1005));

        row.Send();
        Answer();

        Assert.Equal(1, VarnexBase.PendingDeltas);
        Assert.Same(other, VarnexBase.PendingDeltaForTests(0));
        Assert.Equal(row.Rollback ? 1 : 0, Sent("rollback"));
        // Code 1005 is not published, unlike 1009 in the squad crest cases.
        Assert.Empty(ErrorCodes);
    }

    [Fact]
    public void OnlyTheExpectationsQueuedAfterAMarkCountAsPendingSinceIt()
    {
        var older = new object();
        VarnexBase.Enque(new VarnexCostDelta(Tuple.Create(ECurrencyType.Gold, 5L)), older);
        // Read between the two enqueues, so the 5 gold lies before the mark and the 7 gold after
        // it: two are pending, one of them since the mark.
        long mark = VarnexBase.QueuedDeltas;
        var newer = new object();
        VarnexBase.Enque(new VarnexCostDelta(Tuple.Create(ECurrencyType.Gold, 7L)), newer);
        Assert.Equal((2, 1), (VarnexBase.PendingDeltas, VarnexBase.PendingSince(mark)));

        // the older answer leaves the count at the mark's, yet the newer one is still in flight
        VarnexBase.CheckDelta(new VarnexCostDelta(Tuple.Create(ECurrencyType.Gold, 5L)), older);
        Assert.Equal((1, 1), (VarnexBase.PendingDeltas, VarnexBase.PendingSince(mark)));
        VarnexBase.CheckDelta(new VarnexCostDelta(Tuple.Create(ECurrencyType.Gold, 7L)), newer);
        Assert.Equal(0, VarnexBase.PendingSince(mark));
    }

    /// <summary>
    /// The expectation for a box is {}, so the 300 gold in the answer has no counterpart and the
    /// comparison fails. The rollback follows although this row's Rollback flag is false, because
    /// that flag describes refusals, not mismatches.
    /// </summary>
    [Fact]
    public void ABoxDeedExpectsNeitherCurrencySoAReceivedGoldIsAMismatch()
    {
        Fake.Script("claimdeed", FakeAnswer.Success("{\"gold\":300}"));

        s_Rows["claim a box deed"].Send();
        Answer();

        Assert.Contains("VarnexCommand:VarnexClaimDeed Incorrect Delta", ErrorLines);
        Assert.Equal(1, Sent("rollback"));
    }

    /// <summary>
    /// Each send turns the record into text at that moment. Changing action between the sends must
    /// leave the recorded payload alone and show in the next one: 1 for Disable, then 0 for Enable.
    /// </summary>
    [Fact]
    public void ARenewalRecordGoesOutWithTheActionItHoldsAtEachSend()
    {
        var row = new VarnexSimpleSubscription.RequestData("sub_vip", VarnexSimpleSubscription.ESubscriptionAction.Disable);

        VarnexSimpleSubscription.Send(row);
        row.action = (int)VarnexSimpleSubscription.ESubscriptionAction.Enable;
        VarnexSimpleSubscription.Send(row);

        Assert.Equal(new[] { "{\"id\":\"sub_vip\",\"action\":1}", "{\"id\":\"sub_vip\",\"action\":0}" }, Fake.Sends.Select(s => Flat(s.Payload)));
    }

    /// <summary>
    /// Callbacks are paired with answers by order, so the refused first shuffle must still give up
    /// its callback. If it stayed, the second answer would go to the first caller and later ones
    /// would be off by one.
    /// </summary>
    [Fact]
    public void TwoShufflesPairWithTheirCallbacksByOrderAndAFailureCallsNone()
    {
        var heard = new List<string>();
        VarnexGenerateDeed.Send(new(1_000, 0), new(), _ => heard.Add("first"));
        VarnexGenerateDeed.Send(new(1_000, 1), new(Tuple.Create(ECurrencyType.Diamond, 10L)), d => heard.Add("second " + d!.slots![1].id));
        VarnexGenerateDeed.Send(new(1_000, 2), new(), d => heard.Add("third " + d!.end));

        Fake.Answer(Fake.Sends[0], FakeAnswer.Failure(1005));
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"deed\":" + NewDeeds + ",\"diamond\":-10}"));
        // An answer without slots is enough, since the third callback reads end alone. This
        // shuffle has no cost, so an answer without currency matches.
        Fake.Answer(Fake.Sends[2], FakeAnswer.Success("{\"deed\":{\"end\":7}}"));
        Answer();

        Assert.Equal(new[] { "second 4", "third 7" }, heard);
        Assert.Equal(0, VarnexGenerateDeed.PendingCallbacks);
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.Equal(0, Sent("rollback"));
    }

    /// <summary>
    /// Expected is -10 diamonds, received is -20. The mismatch is logged and rolled back, yet the
    /// deeds are delivered all the same, so a callback can receive data from an answer that is
    /// being rolled back.
    /// </summary>
    [Fact]
    public void AShuffleWhoseCostDiffersRollsBackAndStillHandsOverTheDeeds()
    {
        Deeds? received = null;
        Fake.Script("generatedeed", FakeAnswer.Success("{\"deed\":" + NewDeeds + ",\"diamond\":-20}"));

        VarnexGenerateDeed.Send(new(1_000, 1), new(Tuple.Create(ECurrencyType.Diamond, 10L)), d => received = d);
        Answer();

        Assert.Contains("VarnexCommand:VarnexGenerateDeed Incorrect Delta", ErrorLines);
        Assert.Equal(1, Sent("rollback"));
        Assert.Equal(86_400_000, received!.end);
    }

    /// <summary>
    /// The text "soon" cannot be read as the number in end, so there are no deeds to hand over. The
    /// callback and the expectation must still go, or the next shuffle's answer would be paired
    /// with this one's leftovers.
    /// </summary>
    [Fact]
    public void AnUnreadableShuffleAnswerRollsBackAndLeavesNoCallbackBehind()
    {
        int calls = 0;
        Fake.Script("generatedeed", FakeAnswer.Success("{\"deed\":{\"end\":\"soon\"}}"));

        VarnexGenerateDeed.Send(new(1_000, 1), new(), _ => calls++);
        Answer();

        Assert.Equal((0, 0, 0), (calls, VarnexGenerateDeed.PendingCallbacks, VarnexBase.PendingDeltas));
        Assert.Equal(1, Sent("rollback"));
    }

    /// <summary>
    /// The answer string has two uses: for a failure it names the callback expected, for code 0 it
    /// is the JSON sent back, after which success is expected. Against a price of 1500, -1000 is a
    /// mismatch and rolls back, yet it still ends in the success callback and publishes -1.
    /// </summary>
    public static TheoryData<string, uint, string, int[], int> SquadCrestCases => new()
    {
        // case, answer (failure code, or 0 for the answer's change), callbacks heard, codes published, rollbacks
        { "a locking code", 1009u, "failed", new[] { 1009 }, 0 },
        { "a plain refusal", 1005u, "unavailable", new int[0], 0 },
        { "a cost that differs", 0u, "{\"gold\":-1000}", new[] { -1 }, 1 },
        { "its own cost", 0u, "{\"gold\":-1500}", new[] { -1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(SquadCrestCases))]
    public void ASquadCrestAnswerReachesItsCallback(string name, uint code, string answer, int[] published, int rollbacks)
    {
        var heard = new List<string>();
        Fake.Script("purchasesquadcrest", code == 0 ? FakeAnswer.Success(answer) : FakeAnswer.Failure(code));

        VarnexPurchaseSquadCrest.Send(new("crest_eagle"), new(Tuple.Create(ECurrencyType.Gold, 1500L)),
            () => heard.Add("success"), () => heard.Add("failed"), () => heard.Add("unavailable"));
        Answer();

        // Comparing the whole list also shows that the other two callbacks stayed silent.
        Assert.Equal(new[] { code == 0 ? "success" : answer }, heard);
        Assert.Equal(published, ErrorCodes);
        Assert.Equal(rollbacks, Sent("rollback"));
        Assert.Equal(rollbacks == 1, ErrorLines.Contains("VarnexCommand:VarnexPurchaseSquadCrest Incorrect Delta"));
        Assert.Equal((0, 0), (VarnexBase.PendingDeltas, VarnexPurchaseSquadCrest.PendingCallbacks));
        // The name serves to label the case; the discard counts as a use, so analysers do not
        // report an unused parameter.
        _ = name;
    }

    /// <summary>
    /// The sends get opposite outcomes, so a mix-up would show as "second paid" or "first
    /// unavailable". An answer must take its caller's three callbacks out together, or the next
    /// answer would meet the wrong set.
    /// </summary>
    [Fact]
    public void TwoSquadCrestPurchasesInFlightEachReachTheirOwnCaller()
    {
        var heard = new List<string>();
        VarnexPurchaseSquadCrest.Send(new("crest_eagle"), new(Tuple.Create(ECurrencyType.Gold, 1500L)),
            () => heard.Add("first paid"), () => heard.Add("first failed"), () => heard.Add("first unavailable"));
        VarnexPurchaseSquadCrest.Send(new("crest_wolf"), new(Tuple.Create(ECurrencyType.Gold, 900L)),
            () => heard.Add("second paid"), () => heard.Add("second failed"), () => heard.Add("second unavailable"));

        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"gold\":-1500}"));
        Fake.Answer(Fake.Sends[1], FakeAnswer.Failure(1005));
        Answer();

        Assert.Equal(new[] { "first paid", "second unavailable" }, heard);
        Assert.Equal(0, Sent("rollback"));
    }

    /// <summary>
    /// One slot holds the callback, so the second query replaces the first one's. The first answer,
    /// with end 5, empties the slot; the second, with end 6, finds nobody to call but still
    /// publishes its -1.
    /// </summary>
    [Fact]
    public void TwoDeedQueriesBeforeAnAnswerCallOnlyTheSecondCallbackOnce()
    {
        var heard = new List<string>();
        VarnexGetDeeds.Send(d => heard.Add("first " + d!.end));
        VarnexGetDeeds.Send(d => heard.Add("second " + d!.end));

        Fake.Answer(Fake.Sends[0], FakeAnswer.Success("{\"end\":5,\"slots\":{}}"));
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"end\":6,\"slots\":{}}"));
        Answer();

        Assert.Equal(new[] { "second 5" }, heard);
        Assert.Equal(new[] { -1, -1 }, ErrorCodes);
    }

    /// <summary>
    /// Slot 1 is absent from the answer and must not be filled in. The keys are sorted before
    /// comparing, since a dictionary promises no order.
    /// </summary>
    [Fact]
    public void ASupplyAnswerHandsOverExactlyItsSlots()
    {
        Dictionary<int, LootboxDeliveryRewardData>? slots = null;
        Fake.Script("getsupply", FakeAnswer.Success("{\"0\":{\"tier\":1,\"id\":3},\"2\":{\"end\":9000,\"tier\":2,\"id\":1}}"));

        VarnexGetSupply.Send(s => slots = s);
        Answer();

        Assert.Equal(new[] { 0, 2 }, slots!.Keys.Order());
        Assert.Equal((9000L, 2), (slots[2].end!.Value, slots[2].tier));
    }

    [Fact]
    public void AFailedBonusMapEmptiesTheSlotAndALaterOneWorks()
    {
        var heard = new List<string>();
        Fake.Script("getbonusmap", FakeAnswer.Failure(1005));
        VarnexGetBonusMap.Send(m => heard.Add("map " + m!.loc), () => heard.Add("failed"));
        Answer();

        Fake.Script("getbonusmap", FakeAnswer.Success("{\"loc\":\"Harbour\",\"gold\":1.5,\"xp\":2,\"end\":60000}"));
        VarnexGetBonusMap.Send(m => heard.Add("map " + m!.loc), () => heard.Add("failed"));
        Answer();
        // Another round with nothing new sent shows that the callback does not run twice.
        Answer();

        Assert.Equal(new[] { "failed", "map Harbour" }, heard);
        // The single -1 comes from the success; the refusal published nothing.
        Assert.Equal(new[] { -1 }, ErrorCodes);
    }

    /// <summary>
    /// The numeric text keys become EBonusTypes members, 0 as Victory and 11 as InjureChance, so
    /// renumbering the enum would change how answers are read. 1.25 and 0.5 have exact binary
    /// forms, so they can be compared without a tolerance.
    /// </summary>
    [Fact]
    public void BonusValuesReachTheirCallbackByType()
    {
        VarnexGetBonuses.GetBonusesResponseData? received = null;
        Fake.Script("getbonuses", FakeAnswer.Success("{\"bonuses\":{\"0\":1.25,\"11\":0.5}}"));

        VarnexGetBonuses.Send(b => received = b);
        Answer();

        Assert.Equal(new[] { (EBonusTypes.Victory, 1.25), (EBonusTypes.InjureChance, 0.5) }, received!.bonuses!.Select(b => (b.Key, b.Value)));
    }

    /// <summary>
    /// Pump() runs the worker's part alone, and the callback notes that no code is published by
    /// then. The -1 follows when Async.InvokeActions() runs the step posted for the main thread, so
    /// an offer callback cannot count on being on that thread.
    /// </summary>
    [Fact]
    public void AnOfferCallbackRunsOnTheWorkerBeforeTheMainThreadStep()
    {
        var heard = new List<string>();
        Fake.Script("nextoffer", FakeAnswer.Success("{\"ofrs\":{\"id\":102}}"));

        VarnexNextOffer.Send(id => heard.Add($"offer {id}, codes {ErrorCodes.Count}"), false);
        Pump();
        Assert.Equal(new[] { "offer 102, codes 0" }, heard);
        Async.InvokeActions();

        Assert.Equal(new[] { -1 }, ErrorCodes);
        Assert.Equal("{\"fall\":false}", Flat(Fake.Sends[0].Payload));
    }

    /// <summary>
    /// A missing id and a missing ofrs both make the success handler throw before it posts its
    /// main-thread step. The exception is caught and logged, so there is no callback and not even
    /// the -1 of a success.
    /// </summary>
    [Theory]
    [InlineData("{\"ofrs\":{\"tr\":1}}")]
    [InlineData("{}")]
    public void AnOfferAnswerWithoutAnIdCallsAndPostsNothing(string answer)
    {
        int calls = 0;
        Fake.Script("nextoffer", FakeAnswer.Success(answer));

        VarnexNextOffer.Send(_ => calls++, false);
        Pump();

        Assert.Equal(0, Async.PendingCount);
        Async.InvokeActions();
        Assert.Equal(0, calls);
        Assert.Empty(ErrorCodes);
        Assert.Contains(ErrorLines, l => l.StartsWith("VarnexCommand:VarnexNextOffer Action:OnSuccess Exception Cought:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both sends share one callback slot, where the later registration replaces the earlier.
    /// Unlike the deeds query, an answer does not empty it, so two answers give "second 101" twice.
    /// </summary>
    [Fact]
    public void OnlyTheLatestOfferCallbackIsCalledAndItIsKept()
    {
        var heard = new List<string>();
        Fake.Script("nextoffer", FakeAnswer.Success("{\"ofrs\":{\"id\":101}}"));

        VarnexNextOffer.Send(id => heard.Add("first " + id), false);
        VarnexNextOffer.Send(id => heard.Add("second " + id), true);
        Answer();

        Assert.Equal(new[] { "second 101", "second 101" }, heard);
        // A refusal does not call the offer callback, so the count stays at 2.
        Fake.Answer(Fake.Sends[0], FakeAnswer.Failure(1005));
        Answer();
        Assert.Equal(2, heard.Count);
    }
}

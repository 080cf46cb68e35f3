/*
 * Drives the timer, the battle reward receiver and the automatic start against one shared rig,
 * with a fixed clock and a fake backend that records each request. A test fills the slots, builds
 * the component, steps host frames or raises a channel, and then reads the channels and the
 * recorded sends. Time moves only when a test writes to the clock, so ends and remaining times can
 * be compared exactly. Supply requests keep static state, which is cleared before and after each
 * test.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Shop.Delivery.DeliveryRig;

namespace Game.Tests.Shop.Delivery;

/// <summary>The shared delivery timer, the battle delivery rewards and the automatic start under the daily pass.</summary>
public sealed class DeliveryTimerTests : BackendCommandTest
{
    private const long Now = 1_700_000_000_000;

    private readonly HeadlessHost m_Host = new();
    private readonly FixedClock m_Clock = FixedClock.Install(Now);
    private readonly DeliveryRig m_Rig = new();
    private readonly IntEvent m_Difficulty = ConfigAsset.Create<IntEvent>("BattleDifficulty");
    private readonly IntEvent m_Wins = ConfigAsset.Create<IntEvent>("BattleWins");
    private readonly IntEvent m_PassCount = ConfigAsset.Create<IntEvent>("DailyPassCount");
    private readonly BoolEvent m_HasBoxes = ConfigAsset.Create<BoolEvent>("HasBoxReward");
    private readonly BoolEvent m_HasShortening = ConfigAsset.Create<BoolEvent>("HasBoxTimeReductionReward");
    private readonly BoolEvent m_Fetching = ConfigAsset.Create<BoolEvent>("RewardUpdateInProgress");
    private readonly SOEvent m_Apply = ConfigAsset.Create<SOEvent>("ApplyDeliveryRewards");
    private readonly LongEvent m_Amount = ConfigAsset.Create<LongEvent>("DeliveryRewardDisplay");

    /// <summary>
    /// The supply request keeps state in statics, so a request left pending by an earlier test
    /// could otherwise change what this one sends.
    /// </summary>
    public DeliveryTimerTests() => VarnexGetSupply.ClearForTests();

    public override void Dispose()
    {
        // Static state goes first, the base class last, because the host and clock clean-up still
        // belongs to this test's own set-up.
        VarnexGetSupply.ClearForTests();
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Set the slots, difficulty, wins and pass count before calling this: the reward is worked out
    /// from them during activation and the single frame stepped here, and tests read the outcome
    /// straight afterwards.
    /// </summary>
    private LootboxDeliveryReceiver Receiver()
    {
        var holder = UiKit.Inactive("DeliveryReceiver");
        var receiver = holder.AddComponent<LootboxDeliveryReceiver>().Set("m_LootboxDeliveryData", m_Rig.Data).Set("m_LootboxReduction", m_Rig.Reductions)
            .Set("m_BattleDifficulty", m_Difficulty).Set("m_BattleWins", m_Wins).Set("m_HasBoxReward", m_HasBoxes)
            .Set("m_HasBoxTimeReductionReward", m_HasShortening).Set("m_RewardUpdateInProgress", m_Fetching).Set("m_RecheckDelivery", m_Rig.Recheck)
            .Set("m_ApplyDeliveryRewards", m_Apply).Set("m_RewardDisplay", m_Amount).Set("m_EndTimestamp", m_Rig.EndTimestamp)
            .Set("m_DailyPassCount", m_PassCount).Set("m_ReductionTime", m_Rig.Key("Reduction"));
        holder.SetActive(true);
        m_Host.Step();
        return receiver;
    }

    /// <summary>
    /// Shares both recheck channels with the rig, so a test triggers a check by raising either of
    /// them. Creating it sends nothing, even with a waiting record in place.
    /// </summary>
    private LootboxAutoDelivery Auto()
    {
        var holder = UiKit.Inactive("AutoDelivery");
        var auto = holder.AddComponent<LootboxAutoDelivery>().Set("m_LootboxDeliveryData", m_Rig.Data).Set("m_DeliveryTypes", m_Rig.Types)
            .Set("m_DailyPassActive", m_Rig.PassRunning).Set("m_RecheckDelivery", m_Rig.Recheck).Set("m_RecheckAutoDelivery", m_Rig.AutoRecheck)
            .Set("m_DeliveryTime", m_Rig.Key("Time"));
        holder.SetActive(true);
        m_Host.Step();
        return auto;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void TheBadgeShowsAWaitingRecordInAUsableSlotWhileNothingRuns(bool withRecord, bool inPassSlot, bool badge)
    {
        // Slot 3 belongs to the daily pass, and the pass flag is false here, so a record waiting
        // there must not light the badge while the same record in slot 0 does.
        if (withRecord)
            m_Rig.Slots((inPassSlot ? 3 : 0, Record(0)));
        m_Rig.Timer();
        m_Host.Step();

        Assert.Equal((badge, false, false, 0f), (m_Rig.Badge.value, m_Rig.Running.value, m_Rig.Claimable.value, m_Rig.Progress.value));
    }

    [Fact]
    public void ARunningDeliveryShowsItsProgressAndAtZeroTurnsClaimableWithOneAutomaticDeliveryRecheck()
    {
        // Type 0 lasts 3,600,000 ms and 900,000 remain, so 2,700,000 have passed and the progress
        // is 0.75.
        m_Rig.Slots((0, Record(0, Now + 900_000)));
        int autoRechecks = 0;
        m_Rig.AutoRecheck.Register(() => autoRechecks++);
        m_Rig.Timer();
        m_Host.Step();

        Assert.Equal((true, false, 900_000L), (m_Rig.Running.value, m_Rig.Badge.value, m_Rig.TimeLeft.value));
        Assert.Equal(0.75f, m_Rig.Progress.value, 5);

        // The clock lands exactly on the end, which already counts as finished. Three frames are
        // stepped, not one, to show that the automatic recheck is raised on the change and not
        // again on each later frame.
        m_Clock.now = Now + 900_000;
        m_Host.Step(3);

        Assert.Equal((false, true, true, 1f, 0L), (m_Rig.Running.value, m_Rig.Claimable.value, m_Rig.Badge.value, m_Rig.Progress.value, m_Rig.TimeLeft.value));
        Assert.Equal(1, autoRechecks);
    }

    /// <summary>
    /// Columns are the name, slots as (key, end), difficulty, wins, then the expected amount and
    /// the two flags. The amount has two meanings: a number of boxes in the first row, milliseconds
    /// in the second, where 300,000 x (1 + 2) = 900,000. The pass count of 1 is set in the test
    /// body, so the last row also shows that it earns nothing without a win.
    /// </summary>
    public static TheoryData<string, (int, long?)[], int, int, long, bool, bool> Battles => new()
    {
        { "free slots: one box per win", new (int, long?)[] { }, 2, 2, 2, true, false },
        { "no free slot, a delivery running: shortened by reduction x (pass count + wins)", new (int, long?)[] { (0, Now + 3_000_000), (1, null), (2, null) }, 1, 2, 900_000, false, true },
        { "no free slot, nothing running", new (int, long?)[] { (0, null), (1, null), (2, null) }, 1, 2, 0, false, false },
        { "no win", new (int, long?)[] { }, 2, 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void TheBattleGivesBoxesInFreeSlotsOrShortensTheRunningDelivery(string name, (int, long?)[] slots, int difficulty, int wins, long amount, bool boxes, bool shortening)
    {
        m_Rig.Slots(slots.Select(s => (s.Item1, Record(0, s.Item2))).ToArray());
        m_Difficulty.value = difficulty;
        m_Wins.value = wins;
        m_PassCount.value = 1;

        Receiver();

        Assert.True((amount, boxes, shortening) == (m_Amount.value, m_HasBoxes.value, m_HasShortening.value), name);
        // Boxes need a request to the backend, and the fetching flag stays true because nobody
        // answers it here. A shortening is worked out locally and sends nothing.
        Assert.Equal(boxes ? 1 : 0, Sent("getsupply"));
        Assert.Equal(boxes, m_Fetching.value);
    }

    [Fact]
    public void TheFetchedSlotsReplaceTheModelAndTheShorteningMovesTheRunningEndOnce()
    {
        m_Difficulty.value = 2;
        m_Wins.value = 1;
        Receiver();
        int rechecks = 0;
        m_Rig.Recheck.Register(() => rechecks++);
        // The reply holds one slot, and the model's count of 1 afterwards shows that it was taken
        // over. The recheck raised once is what tells other components to look at the new slots.
        Fake.Answer(Fake.Sends.Single(s => s.Name == "getsupply"), FakeAnswer.Success("{\"0\":{\"tier\":0,\"id\":1}}"));
        Answer();
        Assert.Equal((false, 1, 1), (m_Fetching.value, m_Rig.Data.count, rechecks));

        // All three ordinary slots are taken and slot 0 runs, so the second receiver has to
        // shorten: 300,000 x (1 + 2) = 900,000 off the end.
        m_Rig.Slots((0, Record(0, Now + 3_000_000)), (1, Record(1)), (2, Record(2)));
        m_Difficulty.value = 1;
        m_Wins.value = 2;
        m_PassCount.value = 1;
        Receiver();
        m_Apply.Raise();
        // Raised twice on purpose. The end moves from Now + 3,000,000 to Now + 2,100,000 and stays
        // there, and the displayed amount is back at 0.
        m_Apply.Raise();

        Assert.Equal(Now + 3_000_000 - 900_000, m_Rig.Data.m_DeliveryData[0].end);
        Assert.Equal((Now + 2_100_000, 0L), (m_Rig.EndTimestamp.value, m_Amount.value));
    }

    [Fact]
    public void UnderTheDailyPassTheNextWaitingDeliveryStartsOnceNoneRuns()
    {
        m_Rig.PassRunning.value = true;
        m_Rig.Slots((0, Record(0, Now - 1)), (2, Record(2)), (3, Record(1)));
        Auto();
        // Slot 0 still has 10 ms to run, so the recheck must leave slot 2 waiting. The empty list
        // of sends also covers the creation of the component just before.
        m_Rig.Slots((0, Record(0, Now + 10)), (2, Record(2)));
        m_Rig.Recheck.Raise();
        Assert.Empty(Fake.Sends);

        // Slot 0 has now ended, and slots 2 and 3 both wait. The lower key wins, and just one
        // start is sent.
        m_Rig.Slots((0, Record(0, Now - 1)), (2, Record(2)), (3, Record(1)));
        m_Rig.AutoRecheck.Raise();

        Assert.Equal(new[] { $"{{\"slot\":2,\"now\":{Now}}}" }, Fake.Sends.Select(s => JToken.Parse(s.Payload!).ToString(Newtonsoft.Json.Formatting.None)));
        // The model gets its end at once, without a reply from the backend: the id 2 record lasts
        // 28,800,000 ms from Now.
        Assert.Equal(Now + Times[2], m_Rig.Data.m_DeliveryData[2].end);

        // With the pass off a waiting record stays put, so the count of sends remains at the one
        // from before.
        m_Rig.PassRunning.value = false;
        m_Rig.Slots((1, Record(1)));
        m_Rig.Recheck.Raise();
        Assert.Single(Fake.Sends);
    }
}

/*
 * Checks the ticket counters, delivery slots and pending rewards of the lootbox data assets. The
 * counters and the slots keep state in separate event assets, so the helpers assign those before
 * Initialize or a property that reads them is used. Calls then run in sequence on one instance,
 * and later expectations build on the state left by earlier calls.
 */
using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Data.MenuState;

public class LootboxDataTests
{
    private static LootboxCount Counters(int threshold)
    {
        var counters = ConfigAsset.Create<LootboxCount>();
        counters.m_Count = ConfigAsset.Create<IntEvent>();
        counters.m_Used = ConfigAsset.Create<IntEvent>();
        counters.m_Available = ConfigAsset.Create<IntEvent>();
        counters.m_TotalAvailable = ConfigAsset.Create<IntEvent>();
        counters.m_PossibleQuickPick = ConfigAsset.Create<BoolEvent>();
        counters.m_PickingInProgress = ConfigAsset.Create<BoolEvent>();
        counters.m_QuickPickTreshhold = threshold;
        return counters;
    }

    /// <summary>
    /// Quick pick needs the total to be strictly above the threshold, and Buy replaces that total
    /// instead of adding to it. With threshold 2, Initialize gives 5 &gt; 2 and so true; Buy(2)
    /// lifts available to 7 but sets the total to 2, and 2 &gt; 2 is false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void BuyAddsTicketsAndMakesThePurchaseTheTotal(int threshold, bool quickPick)
    {
        var counters = Counters(threshold);
        counters.Initialize(5, 1, 0);
        Assert.Equal((5, 1, 5, 5, true), (counters.count.value, counters.m_Used.value, counters.available.value, counters.m_TotalAvailable.value, counters.m_PickingInProgress.value));
        Assert.Equal(threshold < 5, counters.m_PossibleQuickPick.value);

        // Cleared by hand so that the true expected below can only come from Buy.
        counters.m_PickingInProgress.value = false;
        counters.Buy(2);

        Assert.Equal((7, 7, 2, true), (counters.count.value, counters.available.value, counters.m_TotalAvailable.value, counters.m_PickingInProgress.value));
        Assert.Equal(quickPick, counters.m_PossibleQuickPick.value);
    }

    [Fact]
    public void QuickPickIsWrittenOnlyOnAChangeAndClaimEndsPickingAtZero()
    {
        var counters = Counters(0);
        int quickPickRaises = 0;
        counters.m_PossibleQuickPick.Register(() => quickPickRaises++);
        counters.Initialize(0, 0, 1);
        // Initialize has already turned the flag on, so a recalculation with the same outcome must
        // not raise the event a second time.
        counters.RecalculateQuickPick();
        Assert.Equal(1, quickPickRaises);

        counters.Claim();
        Assert.Equal((0, false), (counters.available.value, counters.m_PickingInProgress.value));

        // UseTickets moves the whole count into used: 3 and 2 become 0 and 5.
        counters.Initialize(3, 2, 0);
        counters.UseTickets();
        Assert.Equal((0, 5), (counters.count.value, counters.m_Used.value));
    }

    private static LootboxDeliveryData Slots(bool pass)
    {
        var slots = ConfigAsset.Create<LootboxDeliveryData>();
        slots.m_DailyPassRunning = ConfigAsset.Create<BoolEvent>();
        slots.m_DailyPassRunning.value = pass;
        return slots;
    }

    [Fact]
    public void DeliveriesTakeTheLowestFreeSlotAndThePassSlotOnlyWithThePass()
    {
        var slots = Slots(false);
        Assert.Equal(3, slots.maxSlots);
        // Index 3 is the pass slot and is refused while the pass is off; index 5 lies beyond
        // maxSlots and still answers true.
        Assert.False(slots.Available(3));
        Assert.True(slots.Available(5));
        Assert.True(slots.Available(0));
        slots.Initialize(new Dictionary<int, LootboxDeliveryRewardData> { [0] = new(), [2] = new() });
        var added = new LootboxDeliveryRewardData { id = 9 };

        slots.AddRunning(added);
        Assert.Same(added, slots.m_DeliveryData[1]);
        Assert.Equal(0, slots.remainingSlots);

        using var log = Log.Capture();
        slots.AddRunning(new LootboxDeliveryRewardData());
        Assert.True(log.Contains("Failed to add a lootbox delivery as all slots are filled", LogLevel.Error));
        Assert.Equal(3, slots.count);

        // Turning the pass on lifts the limit from 3 to 4 without another Initialize, which leaves
        // slot 3 free for the next delivery.
        slots.m_DailyPassRunning.value = true;
        Assert.Equal((4, 1, true), (slots.maxSlots, slots.remainingSlots, slots.Available(3)));
        slots.AddRunning(new LootboxDeliveryRewardData { id = 4 });
        Assert.Equal(4, slots.m_DeliveryData[3].id);
        slots.Remove(1);
        Assert.Equal(3, slots.count);
    }

    /// <summary>
    /// A null end marks the box in slot 3 as not started. A second box in slot 0 makes the result
    /// false in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ThePassBoxIsIgnoredWhenItIsAloneAndNotStarted(bool started, bool ignored)
    {
        var slots = Slots(true);
        slots.Initialize(new Dictionary<int, LootboxDeliveryRewardData> { [3] = new() { end = started ? 5 : null } });
        Assert.Equal(ignored, slots.ignorePassBox);
        slots.m_DeliveryData[0] = new();
        Assert.False(slots.ignorePassBox);
    }

    [Fact]
    public void TheRunningDeliveryHasAnEndNotBeforeNow()
    {
        FixedClock.Install(1_000);
        var slots = Slots(false);
        // With the clock at 1000, a null end and 999 are passed over, while 1000 itself still
        // counts as running. Ids are one ahead of the slot keys, so Remove(2) drops id 3.
        slots.Initialize(new Dictionary<int, LootboxDeliveryRewardData>
        {
            [0] = new() { id = 1 },
            [1] = new() { id = 2, end = 999 },
            [2] = new() { id = 3, end = 1_000 },
            [3] = new() { id = 4, end = 2_000 },
        });
        Assert.Equal(3, slots.GetRunning()!.id);
        slots.Remove(2);
        Assert.Equal(4, slots.GetRunning()!.id);
        slots.Remove(3);
        Assert.Null(slots.GetRunning());
    }

    [Fact]
    public void PendingBoxesTellTheirListenersWhetherAnyIsLeft()
    {
        var rewards = ConfigAsset.Create<LootboxRewardData>();
        var seen = new List<bool>();
        rewards.RegisterHasRewardsCallback(seen.Add);
        Assert.Equal((0L, (LootBoxes.PendingData?)null), rewards.GetNext());

        var first = new LootBoxes.PendingData();
        rewards.Initialize(new Dictionary<long, LootBoxes.PendingData> { [7] = first });
        rewards.Add(8, new LootBoxes.PendingData());
        Assert.Equal((7L, first), rewards.GetNext());
        rewards.Remove(7);
        rewards.Remove(7);
        rewards.Remove(8);

        // Registering does not call back. The five entries come from Initialize, Add and three
        // removals; the repeated Remove(7) finds nothing yet still reports, and the removal of 8
        // reports false.
        Assert.Equal(new[] { true, true, true, true, false }, seen);
        Assert.False(rewards.hasRewards);
        // This seen.Add is a new delegate, but delegates with the same target and method compare
        // equal, so it matches the registered one.
        rewards.UnregisterHasRewardsCallback(seen.Add);
        rewards.Add(1, first);
        Assert.Equal(5, seen.Count);
        Assert.Equal(1, rewards.count);
    }
}

/*
 * Checks the saved upgrade progress: change notification, lookup by key, and how a delivery time
 * splits records into running and finished. The constructor fixes the clock at Now before each
 * test, so deliveries written as offsets from Now give exact results. Most cases build a small
 * tree of items, slots and options through the helpers and read it back through the static or
 * instance queries.
 */
using Fennick.Configs;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Upgrades;

public class OwnedItemUpgradeTests
{
    private const long Now = 1_000_000;

    public OwnedItemUpgradeTests() => FixedClock.Install(Now);

    [Fact]
    public void SettersNotifyEveryWriteAndResetNotifiesDeliveryThenLevel()
    {
        var item = Item("w_1", new[] { (3, Now + 5), (1, 0L) });
        var progress = Progress("Weapons", item);
        var seen = new List<(int level, long delivery)>();
        var record = item[0][0];
        OwnedItemUpgrade.UpgradeDelegate callback = r => seen.Add((r.upgradeLevel, r.delivery));
        record.RegisterListener(callback);

        // The level is already 3, yet this write still notifies: listeners hear writes, not
        // changes.
        record.upgradeLevel = 3;
        progress.Reset();

        // Reset clears the delivery before the level, so a listener briefly sees level 3 with
        // delivery 0, and then 0 with 0.
        Assert.Equal(new[] { (3, Now + 5), (3, 0L), (0, 0L) }, seen);
        Assert.Equal(0, item[0][1].upgradeLevel);

        record.UnregisterListener(callback);
        // A second removal of the same callback must be harmless; the write that follows shows
        // that the listener is gone.
        record.UnregisterListener(callback);
        record.delivery = 7;
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void GetFindsTheFirstEntryByExactKey()
    {
        var first = Item("w_1", new[] { (1, 0L) });
        var progress = Progress("Weapons", first, Item("w_1", new[] { (2, 0L) }), Item("W_2"));
        Assert.Same(first.m_Data, progress.Get("w_1"));
        Assert.Same(first.m_Data, progress["w_1"]);
        // Keys are compared by case, so "W_2" does not answer for "w_2".
        Assert.Null(progress.Get("w_2"));
        Assert.Equal(3, progress.count);
    }

    [Theory]
    // path a (level, delivery offset from now), path b, upgrading, completed levels
    [InlineData(3, 0L, 1, 0L, false, 4)]
    [InlineData(3, 0L, 1, 1L, true, 3)]
    [InlineData(3, -1L, 1, -1L, false, 4)]
    [InlineData(2, 10L, 1, 10L, true, 1)]
    [InlineData(0, 0L, 0, 0L, false, 0)]
    public void DeliveriesLaterThanNowAreRunningAndDoNotCountYet(int levelA, long deliveryA, int levelB, long deliveryB, bool upgrading, int completed)
    {
        var item = Item("w_1", new[] { (levelA, Now + deliveryA), (levelB, Now + deliveryB) });
        Assert.Equal(upgrading, OwnedItemUpgrade.IsUpgrading(item.m_Data));
        // A running record counts one level less than it stores. Levels 2 and 1, both running,
        // give 1 + 0 = 1; with only the second of 3 and 1 running, the result is 3 + 0 = 3.
        Assert.Equal(completed, OwnedItemUpgrade.CurrentCount(item.m_Data));
    }

    [Fact]
    public void AMissingItemIsNotUpgradingAndCountsMinusOne()
    {
        Assert.False(OwnedItemUpgrade.IsUpgrading(null));
        Assert.Equal(-1, OwnedItemUpgrade.CurrentCount(null));
    }

    [Fact]
    public void UpgradingItemsListEveryRunningRecordInIndexOrder()
    {
        var progress = Progress("Armor",
            Item("a_1", new[] { (1, Now + 300), (1, Now) }, new[] { (2, Now + 100), (0, 0L) }),
            Item("a_2", new[] { (1, Now - 5), (1, Now + 1) }));

        var items = progress.GetUpgradingItems();

        // The order follows item, slot and option, not time left. The record due exactly at Now is
        // already finished and is left out.
        Assert.Equal(new[] { (300L, "a_1"), (100L, "a_1"), (1L, "a_2") }, items.Select(i => (i.timeLeft, i.itemName)));
    }
}

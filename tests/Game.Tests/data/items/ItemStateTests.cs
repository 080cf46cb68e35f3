/*
 * Tests the state of an item, which pairs a purchase state with a set of flags, and the lookup of
 * items by name. Setting the purchase state rewrites the flags that depend on it, while SetFlag,
 * ClearFlag and SetState change flags directly. Watched prepares a state and counts its
 * notifications, because when callbacks run is as much a part of the contract as the resulting
 * flags.
 */
using System.Globalization;
using Engine;
using Fennick.Configs.Items;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Items;

public class ItemStateTests
{
    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const EItemState Available = EItemState.Available, Bought = EItemState.Bought, Upgrading = EItemState.Upgrading,
        Equipped = EItemState.Equipped, New = EItemState.New;

    /// <summary>
    /// The order matters: the purchase state rewrites flags, so the wanted flags are set after it,
    /// and the callback is registered last so that the setup is not counted. The count is returned
    /// as a function because a plain int would be a copy stuck at 0.
    /// </summary>
    private static (ItemState state, Func<int> calls) Watched(EItemState flags = EItemState.Nothing, EPurchaseState purchase = EPurchaseState.Locked)
    {
        var state = new ItemState("w_1");
        state.SetPurchaseState((int)purchase);
        state.SetState(flags);
        int calls = 0;
        state.Register(() => calls++, nameof(ItemStateTests));
        return (state, () => calls);
    }

    /// <summary>
    /// The two new states are their plain counterparts with one more bit: 17 is 1 + 16 and 18 is 2
    /// + 16.
    /// </summary>
    [Theory]
    [InlineData(EPurchaseState.Locked, 0)]
    [InlineData(EPurchaseState.Unlocked, 1)]
    [InlineData(EPurchaseState.Purchased, 2)]
    [InlineData(EPurchaseState.NewUnlocked, 17)]
    [InlineData(EPurchaseState.NewPurchased, 18)]
    public void EachPurchaseStateGivesItsFlags(EPurchaseState purchase, int flags)
    {
        var state = new ItemState("w_1");
        // The return value is the change in the number, which equals the number itself here
        // because a fresh state starts at zero.
        Assert.Equal((int)purchase, state.SetPurchaseState((int)purchase));
        Assert.Equal((EItemState)flags, state.GetState());
        Assert.Equal((int)purchase, state.GetPurchaseState());
    }

    /// <summary>
    /// Available, Bought and New are recomputed from the target state, while Upgrading and Equipped
    /// are carried over. In the second row Bought disappears on the way to Locked, Upgrading stays
    /// and the step is -2. In the third row Bought is dropped although it was set before, since
    /// NewUnlocked does not include it.
    /// </summary>
    [Theory]
    [InlineData(Equipped | New | Bought, EPurchaseState.NewPurchased, EPurchaseState.Purchased, Bought | Equipped, -2)]
    [InlineData(Upgrading | Bought, EPurchaseState.Purchased, EPurchaseState.Locked, Upgrading, -2)]
    [InlineData(Available | Bought | New | Upgrading | Equipped, EPurchaseState.Unlocked, EPurchaseState.NewUnlocked, Available | New | Upgrading | Equipped, 2)]
    [InlineData(Bought, EPurchaseState.Purchased, EPurchaseState.Purchased, Bought, 0)]
    public void PurchaseChangeKeepsUpgradingAndEquipped(EItemState before, EPurchaseState from, EPurchaseState to, EItemState after, int step)
    {
        var (state, calls) = Watched(before, from);
        Assert.Equal(step, state.SetPurchaseState((int)to));
        Assert.Equal(after, state.GetState());
        Assert.Equal(1, calls()); // also when nothing changed
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void PurchaseStateOutsideTheEnumerationIsLoggedAndChangesNothing(int purchase)
    {
        var (state, calls) = Watched(Equipped, EPurchaseState.NewPurchased);
        var flags = state.GetState();
        using var capture = Log.Capture();

        // Zero is also the answer for setting the current state again, so the error in the log is
        // what tells a rejected number from an unchanged one.
        Assert.Equal(0, state.SetPurchaseState(purchase));

        Assert.Equal(flags, state.GetState());
        Assert.Equal((int)EPurchaseState.NewPurchased, state.GetPurchaseState());
        Assert.Equal(0, calls());
        var line = Assert.Single(capture.Lines, l => l.message.Contains("ItemState::SetPurchaseState"));
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains(purchase.ToString(CultureInfo.InvariantCulture), line.message);
    }

    /// <summary>
    /// The steps are added to the current number, and a result outside the enumeration leaves the
    /// state as it was: one step up from NewPurchased lands on no member.
    /// </summary>
    [Theory]
    [InlineData(EPurchaseState.Purchased, 2, EPurchaseState.NewPurchased)]
    [InlineData(EPurchaseState.NewUnlocked, -2, EPurchaseState.Unlocked)]
    [InlineData(EPurchaseState.Unlocked, -2, EPurchaseState.Unlocked)] // would leave the enumeration
    [InlineData(EPurchaseState.NewPurchased, 1, EPurchaseState.NewPurchased)]
    public void MoveStateStepsThePurchaseState(EPurchaseState start, int steps, EPurchaseState expected)
    {
        var state = new ItemState("w_1");
        state.SetPurchaseState((int)start);
        using var capture = Log.Capture();
        state.MoveState(steps);
        Assert.Equal((int)expected, state.GetPurchaseState());
    }

    /// <summary>
    /// Whether the mask counts as set is decided by one shared bit. Enabling acts when no bit is
    /// shared, so Bought with the mask Bought | Upgrading stays as it is and Upgrading is not
    /// added. Disabling acts when at least one is shared and then removes the whole mask.
    /// </summary>
    [Theory]
    [InlineData(Upgrading, Upgrading, true, Upgrading, 0)]
    [InlineData(Bought, Bought | Upgrading, true, Bought, 0)]            // one shared bit counts as set
    [InlineData(Available, Bought | Upgrading, true, Available | Bought | Upgrading, 1)]
    [InlineData(New | Equipped, Bought | New, false, Equipped, 1)]      // clears every mask bit
    [InlineData(Equipped, Bought | New, false, Equipped, 0)]
    [InlineData(Equipped, EItemState.Everything & ~Equipped, false, Equipped, 0)]
    public void SetFlagChangesOnlyWhenTheMaskSaysSo(EItemState before, EItemState mask, bool enable, EItemState after, int notifications)
    {
        var (state, calls) = Watched(before);
        state.SetFlag(mask, enable);
        Assert.Equal(after, state.GetState());
        Assert.Equal(notifications, calls());
    }

    [Fact]
    public void FlagShortcutsAndChecks()
    {
        var (state, calls) = Watched(EItemState.Everything);
        // An empty mask shares no bit with the state, so the check fails even when the state holds
        // every flag.
        Assert.False(state.CheckFlag(EItemState.Nothing));
        Assert.True(state.CheckFlag(Bought | Upgrading));

        state.ClearFlag(New);
        Assert.False(state.CheckFlag(New));
        state.SetFlag(New);
        Assert.True(state.CheckFlag(New));
        Assert.Equal(2, calls());

        // Writing equal flags is silent here, unlike SetPurchaseState, which notifies even when
        // nothing changed.
        state.SetState(state.GetState());
        Assert.Equal(2, calls());
        state.SetState(Bought);
        Assert.Equal(3, calls());
    }

    [Fact]
    public void CallbacksRegisterLikeAList()
    {
        var state = new ItemState("w_1");
        int calls = 0;
        Action callback = () => calls++;
        state.Unregister(callback, "test"); // empty list: nothing
        state.Register(callback, "a");
        state.Register(callback, "b");
        state.SetPurchaseState(1);
        Assert.Equal(2, calls);
        // Removes one of the two registrations of the same delegate, so the next notification adds
        // a single call and the total goes from 2 to 3.
        state.Unregister(callback, "b");
        state.SetPurchaseState(1);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// Two items named Kar98 sit at indexes 1 and 2, and the search returns 1. Names are
    /// case-sensitive. FindIndex answers -1 for a kind outside the container and Kind answers null,
    /// but the indexer throws, so callers of the indexer must check the range themselves.
    /// </summary>
    [Fact]
    public void ItemContainerFindsTheLowerIndexOfASharedName()
    {
        var items = new ItemContainer { m_Items = new[] { Metas(Meta("Mosin"), Meta("Kar98"), Meta("Kar98")), Metas() } };
        Assert.Equal(2, items.length);
        Assert.Equal(1, items.FindIndex("Kar98", 0));
        Assert.True(items.Exists("Mosin", 0));
        Assert.False(items.Exists("Mosin", 1));
        Assert.Equal(-1, items.FindIndex("kar98", 0));
        Assert.Equal((-1, -1), (items.FindIndex("Mosin", 2), items.FindIndex("Mosin", -1)));
        Assert.Null(items.Kind(2));
        Assert.Throws<IndexOutOfRangeException>(() => items[-1]);
    }
}

/*
 * Exercises the delivery slot cards and their window through DeliveryRig, with a fixed clock and a
 * fake backend. A test puts records into the rig's slots, builds the window and steps the host
 * once, then acts on a card or changes a shared event value. It checks the card's state, the rig's
 * counters and balances, the payloads sent and the delta still pending. Most results are checked
 * without any answer, so they are changes the client makes by itself.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Fennick.UI.MainMenu.LootboxDeliveryCard.DeliveryState;
using static Game.Tests.Shop.Delivery.DeliveryRig;

namespace Game.Tests.Shop.Delivery;

/// <summary>The slot cards: their states, the start, the instant price and finish, and the claim into the pending boxes.</summary>
public sealed class DeliveryCardTests : BackendCommandTest
{
    private const long Now = 1_700_000_000_000;

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initializers run in the order written, so the clock is installed before the rig is
    /// built.
    /// </summary>
    private readonly FixedClock m_Clock = FixedClock.Install(Now);
    private readonly DeliveryRig m_Rig = new();

    public override void Dispose()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Evaluated anew at each read, so it reflects the sends up to that moment. Starting, claiming
    /// and finishing instantly all use this one command name, and the payload does not tell them
    /// apart.
    /// </summary>
    private IEnumerable<string> Supplies => Fake.Sends.Where(s => s.Name == "startsupply").Select(s => JToken.Parse(s.Payload!).ToString(Newtonsoft.Json.Formatting.None));

    /// <summary>
    /// Each row holds a label used as the failure message, the pass flag, the running flag and the
    /// expected state of cards 0 to 3.
    /// </summary>
    public static TheoryData<string, bool, bool, LootboxDeliveryCard.DeliveryState[]> States => new()
    {
        // slots: 0 waiting, 1 empty, pass slot 3 waiting (card 3 carries the pass flag)
        { "a waiting delivery, nothing running, pass off", false, false, new[] { Available, Empty, Empty, DailyPassLock } },
        { "the pass runs: its slot is a slot", true, false, new[] { Available, Empty, Empty, Available } },
        { "another delivery runs", true, true, new[] { OtherRunning, Empty, Empty, OtherRunning } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheCardStateFollowsTheRecordTheRunningFlagAndThePass(string name, bool pass, bool running, LootboxDeliveryCard.DeliveryState[] expected)
    {
        var passFlag = ConfigAsset.Create<BoolEvent>("DailyPassActive");
        passFlag.value = pass;
        m_Rig.Running.value = running;
        // Only keys 0 and 3 get a record, so cards 1 and 2 must be Empty in each row. A record
        // made without an end is a delivery that has not started.
        m_Rig.Slots((0, Record(0)), (3, Record(1)));
        var (_, cards) = m_Rig.Window(4, passFlag);
        m_Host.Step();

        Assert.True(expected.SequenceEqual(cards.Select(c => c.Component.state)), name);
        Assert.Equal(expected.Select(s => s.ToString()), cards.Select(c => ShownState(c.Component)));
    }

    /// <summary>
    /// Lists each state whose child object of the same name is active. Two panels shown at once
    /// would give a joined text such as "Available,Empty" and fail the comparison.
    /// </summary>
    private static string ShownState(LootboxDeliveryCard card)
        => string.Join(",", Enum.GetNames<LootboxDeliveryCard.DeliveryState>().Where(n => card.sceneObject.transform.Find(n)?.sceneObject.activeSelf == true));

    /// <summary>
    /// An end equal to the current time already counts as reached. The pass lock applies only to a
    /// waiting delivery: card 3 still has 60,000 ms to go and keeps running after the flag falls.
    /// </summary>
    [Fact]
    public void ARunningPassSlotStaysRunningWhenThePassEndsAndAnEndReachedIsClaimable()
    {
        var passFlag = ConfigAsset.Create<BoolEvent>("DailyPassActive");
        passFlag.value = true;
        m_Rig.Slots((0, Record(0, Now)), (3, Record(1, Now + 60_000)));
        var (_, cards) = m_Rig.Window(4, passFlag);
        m_Host.Step();

        passFlag.value = false;

        Assert.Equal((Claimable, Running), (cards[0].Component.state, cards[3].Component.state));
    }

    [Fact]
    public void StartingADeliverySendsItsEndTurnsTheOtherWaitingCardAndBackWhenTheFlagFalls()
    {
        m_Rig.Slots((0, Record(0)), (1, Record(1)));
        var (_, cards) = m_Rig.Window(3);
        m_Host.Step();
        int rechecks = 0;
        m_Rig.Recheck.Register(() => rechecks++);

        cards[1].Component.StartDelivery();
        // The test sets the shared flag itself. Card 0 follows that flag, while card 1 is Running
        // because its record now has an end.
        m_Rig.Running.value = true;

        Assert.Equal(new[] { $"{{\"slot\":1,\"now\":{Now}}}" }, Supplies);
        // The delta stores the absolute end, the start time plus the duration of type 1, under a
        // path that names the slot. Its index 0 is the first pending call, not the slot.
        Assert.Equal("{\"box\":{\"slots.1.end\":" + (Now + Times[1]) + "}}", JToken.FromObject(VarnexBase.PendingDeltaForTests(0)!).ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(Now + Times[1], m_Rig.Data.m_DeliveryData[1].end);
        Assert.Equal((OtherRunning, Running, 1), (cards[0].Component.state, cards[1].Component.state, rechecks));

        m_Rig.Running.value = false;
        Assert.Equal(Available, cards[0].Component.state);
    }

    /// <summary>
    /// The price is the time left times 10 over 3,600,000, rounded up. Exactly half gives 5, one
    /// millisecond more gives 6, and the last millisecond still costs 1. The card must reach the
    /// same price through the rig's type 0.
    /// </summary>
    [Theory]
    [InlineData(3_600_000, 10)]
    [InlineData(1_800_000, 5)]
    [InlineData(1_800_001, 6)]
    [InlineData(1, 1)]
    public void TheInstantPriceIsTheShareOfTheTimeLeftRoundedUpInWholeNumbers(long left, long price)
    {
        Assert.Equal(price, DeliveryClock.InstantPrice(left, 3_600_000, 10));
        m_Rig.Slots((0, Record(0, Now + left)));
        var (_, cards) = m_Rig.Window(1);
        m_Host.Step();

        m_Rig.TimeLeft.value = left;

        Assert.Equal(price, cards[0].Instant.cost);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), cards[0].InstantText.text);
    }

    /// <summary>
    /// 3,725,000 ms is one hour, two minutes and five seconds. Hours do not roll over into days, so
    /// 26 hours stay 26.
    /// </summary>
    [Fact]
    public void TheTimeLeftShowsHoursMinutesAndSecondsAndIsWrittenOnlyWhenTheShownSecondChanges()
    {
        Assert.Equal("01:02:05", DeliveryClock.Format(3_725_000));
        Assert.Equal("26:00:00", DeliveryClock.Format(26 * 3_600_000));
        m_Rig.Slots((0, Record(0, Now + 3_000_000)));
        var (_, cards) = m_Rig.Window(1);
        m_Host.Step();
        m_Rig.TimeLeft.value = 2_000_900;
        string shown = cards[0].Timer.text;

        // 2,000,900 and 2,000,100 both fall in second 2,000, shown as 00:33:20.
        m_Rig.TimeLeft.value = 2_000_100;

        Assert.Equal("00:33:20", shown);
        // Compares the reference, not the characters: formatting an equal text again would fail
        // here.
        Assert.Same(shown, cards[0].Timer.text);
    }

    /// <summary>
    /// Two boxes were still to open and the record brings three more, so both counters must reach
    /// 5, added to and not replaced. The emptied slot, the popup and the window all change before
    /// an answer.
    /// </summary>
    [Fact]
    public void AClaimAddsTheDeliveredBoxesToThoseStillToOpenAndOpensTheLootboxWindowFromTheDelivery()
    {
        m_Rig.Available.value = 2;
        m_Rig.TotalAvailable.value = 2;
        m_Rig.Slots((0, Record(2, Now, 11, 12, 13)));
        var (_, cards) = m_Rig.Window(3);
        m_Host.Step();
        int opened = 0, closed = 0;
        m_Rig.OpenLootboxes.Register(() => opened++);
        m_Rig.ClosePopup.Register(() => closed++);

        cards[0].Component.Claim();

        Assert.Equal((5, 5), (m_Rig.Available.value, m_Rig.TotalAvailable.value));
        Assert.Equal(3, m_Rig.Rewards.count);
        Assert.Empty(m_Rig.Data.m_DeliveryData);
        Assert.Equal((Empty, 1, 1, true), (cards[0].Component.state, opened, closed, m_Rig.FromDelivery.value));
        Assert.Equal(new[] { $"{{\"slot\":0,\"now\":{Now}}}" }, Supplies);
        Assert.Equal(3, ((VarnexStartSupply.ClaimDelta)VarnexBase.PendingDeltaForTests(0)!).box!.used);
    }

    /// <summary>
    /// The claim reads the clock when it is called: moving the clock alone is enough, without a
    /// host step. A delivery that ran its full time leaves the diamonds unset, not 0.
    /// </summary>
    [Fact]
    public void AClaimOneMillisecondEarlyDoesNothingAndAtTheEndItClaimsWithoutAPrice()
    {
        m_Rig.Slots((0, Record(0, Now + 1, 11)));
        var (_, cards) = m_Rig.Window(1);
        m_Host.Step();

        cards[0].Component.Claim();
        Assert.Empty(Supplies);

        m_Clock.now = Now + 1;
        cards[0].Component.Claim();
        Assert.Single(Supplies);
        Assert.Null(((VarnexStartSupply.ClaimDelta)VarnexBase.PendingDeltaForTests(0)!).diamond);
    }

    /// <summary>
    /// Half of the time is left, so the price is 5. A balance of 4 is refused: nothing is sent, the
    /// popup closes and one popup is queued. With 7 the same call succeeds and leaves 2.
    /// </summary>
    [Fact]
    public void AnInstantFinishSpendsThePriceOfThatMomentAndWithoutTheDiamondsSendsNothingAndClosesThePopup()
    {
        m_Rig.Diamonds.value = 4;
        m_Rig.Slots((0, Record(0, Now + 1_800_000, 11)));
        var (_, cards) = m_Rig.Window(1);
        m_Host.Step();
        int closed = 0;
        m_Rig.ClosePopup.Register(() => closed++);

        cards[0].Component.InstantDelivery();
        Assert.Equal((0, 1, 4L), (Supplies.Count(), closed, m_Rig.Diamonds.value));
        Assert.Single(m_Rig.Popups.data);

        m_Rig.Diamonds.value = 7;
        cards[0].Component.InstantDelivery();

        Assert.Equal(2, m_Rig.Diamonds.value);
        Assert.Equal(-5, ((VarnexStartSupply.ClaimDelta)VarnexBase.PendingDeltaForTests(0)!).diamond);
        Assert.Equal(Empty, cards[0].Component.state);
    }

    [Fact]
    public void TheWindowBindsEachSlotOnceLogsAKeyWithoutACardAndRebindsANewRecordObject()
    {
        // Capturing has to begin before the window is built and stepped, because that is when the
        // record without a card is logged.
        using var log = Log.Capture();
        m_Rig.Slots((0, Record(0)), (1, Record(1)), (2, Record(2)), (3, Record(0)));
        var (window, cards) = m_Rig.Window(3);
        m_Host.Step();
        // Changes the state of the bound record, so the next update can show whether the card was
        // left alone.
        cards[0].Component.StartDelivery();

        Assert.True(log.Contains("Length:3, Key:3"));
        Assert.True(log.Contains("Received a lootbox with an invalid slot key or incorrectly setup cards"));
        window.UpdateCards();
        Assert.Equal(Running, cards[0].Component.state);

        // A different object under the same key has to be bound again, which returns the card to
        // Available. The reference check below confirms that it holds the new record.
        m_Rig.Data.m_DeliveryData[0] = Record(0);
        window.UpdateCards();
        Assert.Equal(Available, cards[0].Component.state);
        Assert.Same(m_Rig.Data.m_DeliveryData[0], cards[0].Component.record);
    }
}

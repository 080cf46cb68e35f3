/*
 * Exercises subscription renewal, battle rewards and the timer against a clock that moves only
 * when a test sets it. A test writes records through the rig's Document, builds the hook, timer or
 * auto-buy component over the rig's shared objects, then sets m_Clock.now and either calls the
 * hook or steps the host. Results are read back from those same shared objects and from the sends
 * recorded by the fake backend. The clock override has to be undone after each test, which Dispose
 * does.
 */
using Engine;
using Fennick.Subscriptions;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Shop.Subscriptions.SubscriptionRig;

namespace Game.Tests.Shop.Subscriptions;

/// <summary>Renewal at the battle hook, the subscriptions' battle rewards, and the per-frame timer with its due and ended reports.</summary>
public sealed class SubscriptionModelTests : BackendCommandTest
{
    /// <summary>
    /// In milliseconds, the unit of the rig's Hour, so offsets such as Now + 1_500 mean one and a
    /// half seconds.
    /// </summary>
    private const long Now = 1_700_000_000_000;

    private readonly HeadlessHost m_Host = new();
    private readonly FixedClock m_Clock = FixedClock.Install(Now);
    private readonly SubscriptionRig m_Rig = new();
    private readonly BoolEvent m_AssumedRenewed = ConfigAsset.Create<BoolEvent>("SubscriptionsAssumedRenewed");

    /// <summary>
    /// The clock source is static and would outlive this instance, so it is cleared here before the
    /// host is reset and the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The fields are set while the holder is still inactive, so they are in place when activation
    /// and the first step run the component.
    /// </summary>
    private SubscriptionBattleRewards Hook(params BaseSubscription[] subscriptions)
    {
        var holder = UiKit.Inactive("BattleResults");
        var hook = holder.AddComponent<SubscriptionBattleRewards>().Set("m_SubscriptionsAssumedRenewed", m_AssumedRenewed)
            .Set("m_PossibleSubscriptions", subscriptions);
        holder.SetActive(true);
        m_Host.Step();
        return hook;
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects the sends made up to that moment. Each
    /// payload is parsed and written again without formatting, which keeps whitespace out of the
    /// comparison while property order still counts.
    /// </summary>
    private IEnumerable<string> SimpleSubs => Fake.Sends.Where(s => s.Name == "simplesub").Select(s => JToken.Parse(s.Payload!).ToString(Newtonsoft.Json.Formatting.None));

    [Fact]
    public void ARenewalAtTheBattleHookCountsFromTheCheckTimeChargesOnceAndSendsEnable()
    {
        m_Rig.Diamonds.value = 200;
        // "100" ran out two hours ago and is due, while "101" still has an hour and must keep its
        // expiry.
        m_Rig.Document(("100", Record(Now - 2 * Hour, renew: true)), ("101", Record(Now + Hour, renew: true)));
        var hook = Hook(m_Rig.Daily(), m_Rig.Premium());

        hook.OnRecheckSubscriptions(victory: true);

        // The new term starts at the check: Now + 24 h. Counting from the old expiry would give
        // Now + 22 h.
        Assert.Equal((ulong)(Now + DailyDuration), m_Rig.Saves.Get("100")!.expire);
        Assert.Equal((ulong)(Now + Hour), m_Rig.Saves.Get("101")!.expire);
        // One charge only: 200 - 50 = 150.
        Assert.Equal(200 - DailyCost, m_Rig.Diamonds.value);
        Assert.Equal(new[] { "{\"id\":\"100\",\"action\":0}" }, SimpleSubs);
        // the first subscription ran on, only the second was due: the flag still says a renewal happened
        Assert.True(m_AssumedRenewed.value);
        // The battle that triggers the renewal already counts for the renewed pass.
        Assert.Equal(1, m_Rig.PassCount.value);
    }

    [Theory]
    [InlineData(true, 0L, 49L, false)]
    [InlineData(false, 200L, 200L, false)]
    [InlineData(true, 50L, 0L, true)]
    public void NoRenewalWithoutTheBalanceOrWithRenewalOffAndABalanceEqualToThePriceIsEnough(bool renew, long balance, long left, bool renewed)
    {
        // A row's 0 is replaced by 49, one short of the price of 50, so the first row expects 49
        // left untouched. The third row starts with exactly 50 and ends at 0, which pins the
        // comparison as "at least the price".
        m_Rig.Diamonds.value = balance == 0 ? 49 : balance;
        m_Rig.Document(("100", Record(Now - 1, renew)));
        var hook = Hook(m_Rig.Daily());

        hook.OnRecheckSubscriptions(victory: true);

        Assert.Equal(left, m_Rig.Diamonds.value);
        Assert.Equal(renewed, m_AssumedRenewed.value);
        Assert.Equal(renewed ? 1 : 0, SimpleSubs.Count());
        // Without a renewal the record stays expired, so the won battle adds nothing to the pass.
        Assert.Equal(renewed ? 1 : 0, m_Rig.PassCount.value);
    }

    /// <summary>
    /// The hook, the timer and the auto-buy all work on the same saves and balance here, so a
    /// renewal made by one must be visible to the others even after the record object was swapped.
    /// </summary>
    [Fact]
    public void ADocumentThatReplacesTheDictionaryBetweenTwoBattlesCausesNoSecondRenewal()
    {
        m_Rig.Diamonds.value = 500;
        m_Rig.Document(("100", Record(Now + Hour, renew: true)));
        m_Rig.Timer();
        m_Rig.AutoBuy();
        var hook = Hook(m_Rig.Daily());
        hook.OnRecheckSubscriptions(victory: true);

        // the subscription has run out by the next battle, and a document brings a fresh record object for it
        m_Clock.now = Now + 2 * Hour;
        m_Rig.Document(("100", Record(Now + Hour, renew: true)));
        hook.OnRecheckSubscriptions(victory: true);
        // These frames let the timer and auto-buy react after the hook has renewed. A balance of
        // 450 and a single send show that they did not pay again.
        m_Host.Step(3);

        Assert.Equal((ulong)(Now + 2 * Hour + DailyDuration), m_Rig.Saves.Get("100")!.expire);
        Assert.Equal(500 - DailyCost, m_Rig.Diamonds.value);
        Assert.Single(SimpleSubs);
        Assert.True(m_Rig.Running.Get("100")!.value);
    }

    [Fact]
    public void TheDailyPassCountsOnlyWonBattlesWhenItRequiresVictoryAndOnlyWhileItRuns()
    {
        m_Rig.Document(("100", Record(Now + Hour, renew: false)));
        var hook = Hook(m_Rig.Daily(requiresVictory: true));

        hook.OnRecheckSubscriptions(victory: false);
        Assert.Equal(0, m_Rig.PassCount.value);
        hook.OnRecheckSubscriptions(victory: true);
        Assert.Equal(1, m_Rig.PassCount.value);
        // The clock stands exactly on the expiry, which already counts as expired, so this victory
        // is not added.
        m_Clock.now = Now + Hour;
        hook.OnRecheckSubscriptions(victory: true);
        Assert.Equal(1, m_Rig.PassCount.value);
        Assert.False(m_AssumedRenewed.value);
    }

    /// <summary>
    /// Traced bonus: 100 at the first check, plus 50 when the value reaches 150, makes 150. The
    /// rise to 400 happens while inactive and is left out of the bonus, though the potential bonus
    /// shows 400. The next active check adds only 450 - 400 = 50, giving 200.
    /// </summary>
    [Fact]
    public void APremiumEntryCollectsWhatItsValueGrewByWhileActiveAndStartsFromTheLatestValueAfterAnInactiveCheck()
    {
        var entry = new Fennick.Subscriptions.PremiumSubscription.Rewards
        {
            m_Received = ConfigAsset.Create<LongEvent>(), m_Bonus = ConfigAsset.Create<LongEvent>(), m_PotentialBonus = ConfigAsset.Create<LongEvent>(),
        };
        var premium = m_Rig.Premium(entry);
        int shown = 0;
        premium.m_VisiblePremiumRewards!.Register(() => shown++);
        m_Rig.Document(("101", Record(Now + Hour, renew: false)));
        var hook = Hook(premium);
        entry.m_Received.value = 100;
        hook.OnRecheckSubscriptions(true);
        entry.m_Received.value = 150;
        hook.OnRecheckSubscriptions(true);
        Assert.Equal(150, entry.m_Bonus.value);

        m_Clock.now = Now + Hour;
        entry.m_Received.value = 400;
        hook.OnRecheckSubscriptions(true);
        Assert.Equal((150L, 400L), (entry.m_Bonus.value, entry.m_PotentialBonus.value));
        // Setting the clock back makes the same record active again without writing a new one.
        m_Clock.now = Now;
        entry.m_Received.value = 450;
        hook.OnRecheckSubscriptions(true);
        Assert.Equal(200, entry.m_Bonus.value);
        Assert.True(premium.m_VisiblePremiumRewards.value);
        // Several checks ran, yet the visibility event fired once.
        Assert.Equal(1, shown);
    }

    [Fact]
    public void ARecordThatExpiresWithRenewalOffIsReportedEndedOnceWhileTheTimerRunsEveryFrame()
    {
        m_Rig.Document(("100", Record(Now + 1_500, renew: false)));
        int ended = 0;
        m_Rig.EndedKey.Register(() => ended++);
        m_Rig.Timer();
        m_Host.Step();
        Assert.Equal(1_500, m_Rig.Timers.Get("100")!.value);
        Assert.True(m_Rig.Running.Get("100")!.value);

        m_Clock.now = Now + 1_500;
        // Five frames see the same expired record, so the report has to be tied to the change from
        // running to ended and not to the expired state.
        m_Host.Step(5);

        Assert.Equal(1, ended);
        Assert.Equal(1, m_Rig.Ended.count);
        Assert.Equal("100", m_Rig.Ended.Peek());
        Assert.False(m_Rig.Running.Get("100")!.value);
    }

    [Fact]
    public void AnExpiryFarInThePastCountsAsExpiredAndNotAsAHugeTimeLeft()
    {
        // expire is unsigned, so subtracting Now from 0 would wrap to an enormous remainder. The
        // expected result is a timer of 0 that is not running, while "101" with 10 ms left still
        // runs.
        m_Rig.Document(("100", Record(0, renew: false)), ("101", Record(Now + 10, renew: false)));
        m_Rig.Timer();
        m_Host.Step();

        Assert.False(m_Rig.Running.Get("100")!.value);
        Assert.Equal(0, m_Rig.Timers.Get("100")!.value);
        Assert.True(m_Rig.Running.Get("101")!.value);
    }

    [Fact]
    public void ADueRenewalIsPaidWithEnoughDiamondsAndOtherwiseCancelledWithTheEndedPopupQueued()
    {
        // The balance is 50 + 120 - 1 = 169. Paying for "100" leaves 119, one short of the 120
        // that "101" costs.
        m_Rig.Diamonds.value = DailyCost + PremiumCost - 1;
        m_Rig.Document(("100", Record(Now - 1, renew: true)), ("101", Record(Now - 1, renew: true)));
        int ended = 0;
        m_Rig.EndedKey.Register(() => ended++);
        // The timer and the auto-buy are linked only through the rig's shared events, queue and
        // saves.
        m_Rig.AutoBuy();
        m_Rig.Timer();
        m_Host.Step(3);

        Assert.Equal(PremiumCost - 1, m_Rig.Diamonds.value);
        Assert.Equal((ulong)(Now + DailyDuration), m_Rig.Saves.Get("100")!.expire);
        Assert.False(m_Rig.Saves.Get("101")!.renew);
        Assert.Equal(new[] { "{\"id\":\"100\",\"action\":0}", "{\"id\":\"101\",\"action\":1}" }, SimpleSubs);
        // Only the cancelled subscription is reported as ended; the paid one raises nothing.
        Assert.Equal((1, 1, "101"), (ended, m_Rig.Ended.count, m_Rig.Ended.Peek()));
    }
}

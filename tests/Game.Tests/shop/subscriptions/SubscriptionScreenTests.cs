/*
 * Drives the subscription cards, the type-running flag and the management table through small
 * hand-built scene objects. The rig's timer component turns saved records into remaining times and
 * running flags, and the screens read those shared dictionaries when the host steps. Purchases and
 * renewal switches go the other way: they change the saves and are sent to the fake backend. Tests
 * therefore set the clock first, then step, then compare visible text, active objects, records and
 * sends.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Shop.Subscriptions.SubscriptionRig;

namespace Game.Tests.Shop.Subscriptions;

/// <summary>The subscription cards with their trial and purchase, the type-running flag, and the management table and rows.</summary>
public sealed class SubscriptionScreenTests : BackendCommandTest
{
    private const long Now = 1_700_000_000_000;

    private readonly HeadlessHost m_Host = new();
    private readonly FixedClock m_Clock = FixedClock.Install(Now);
    private readonly SubscriptionRig m_Rig = new();
    private readonly PopupDataList m_Popups = ConfigAsset.Create<PopupDataList>("Popups");

    /// <summary>
    /// Starts from a dictionary set to hold no records, so a card meets an unowned subscription.
    /// Tests that need records replace it.
    /// </summary>
    public SubscriptionScreenTests() => m_Rig.Document();

    /// <summary>
    /// Removes the static clock override so that it cannot reach a later test.
    /// </summary>
    public override void Dispose()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A lazy query: an assertion after a second action sees both sends, in the order they were
    /// made.
    /// </summary>
    private IEnumerable<string> SimpleSubs => Fake.Sends.Where(s => s.Name == "simplesub").Select(s => JToken.Parse(s.Payload!).ToString(Newtonsoft.Json.Formatting.None));

    private sealed record Card(SpecialSubscriptionItem Item, Text Timer, SceneObject Purchase, SceneObject Trial, SceneObject Subscribed);

    /// <summary>
    /// Activation and one step come before SetData, so the component is already live when its
    /// values arrive. An id other than "100" gets the premium price and term, and trial comes from
    /// the caller, independent of the rig's metadata.
    /// </summary>
    private Card NewCard(string id, long trial)
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        currencies.m_Data = new[] { ConfigAsset.Create<LongEvent>("Gold"), m_Rig.Diamonds };
        var root = UiKit.Inactive("Card" + id, rect: true);
        SceneObject Part(string name) => UiKit.RectObject(name, root.transform);
        // One object serves as both the buyable display and the purchase button, so its active
        // state tells whether the purchase is offered.
        var buy = Part("Buy");
        buy.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", m_Popups);
        var ui = new SpecialSubscriptionItem.UI
        {
            m_TimerText = Part("Timer").AddComponent<Text>(), m_PurchaseButton = buy, m_FreeTrialButton = Part("FreeTrial"),
            m_Subscribed = Part("Subscribed"), m_InactiveSubTitle = Part("Inactive"), m_ActiveSubTitle = Part("Active").AddComponent<Text>(),
        };
        var item = root.AddComponent<SpecialSubscriptionItem>().Set("m_SubscriptionSaves", m_Rig.Saves).Set("m_SubscriptionTimers", m_Rig.Timers)
            .Set("m_SubscriptionTimersRunning", m_Rig.Running).Set("m_UI", ui);
        root.SetActive(true);
        m_Host.Step();
        item.SetData(id, id == "100" ? DailyCost : PremiumCost, id == "100" ? DailyDuration : PremiumDuration, 10, trial, false);
        return new Card(item, ui.m_TimerText, buy, ui.m_FreeTrialButton, ui.m_Subscribed);
    }

    /// <summary>
    /// The order is trial, purchase, subscribed; in the states tested here exactly one is shown.
    /// </summary>
    private static (bool, bool, bool) Buttons(Card card) => (card.Trial.activeSelf, card.Purchase.activeSelf, card.Subscribed.activeSelf);

    [Fact]
    public void AFreeTrialStartsForItsOwnTermWithRenewalOnAndAsksTheBackendForTheTrial()
    {
        var card = NewCard("100", 2 * Hour);
        Assert.Equal((true, false, false), Buttons(card));
        // The card shows the two-hour trial term and not the paid 24 hours.
        Assert.Equal("02:00:00", card.Timer.text);

        card.Item.TryBuy();

        var record = m_Rig.Saves.Get("100")!;
        // Expiry is Now + 2 h with renewal already on, so the paid term can follow the trial.
        Assert.Equal(((ulong)(Now + 2 * Hour), true), (record.expire, record.renew));
        Assert.Equal(new[] { "{\"id\":\"100\",\"action\":0,\"trial\":true}" }, SimpleSubs);
        Assert.Equal((false, false, true), Buttons(card));
        Assert.False(card.Item.trial);
        // No diamonds were ever given, so the trial has to succeed on a balance of 0 and leave it
        // there.
        Assert.Equal(0, m_Rig.Diamonds.value);
    }

    [Fact]
    public void WithoutATrialTheCardSellsTheFullTermForItsPriceAndAShortBalanceSendsNothing()
    {
        var card = NewCard("101", 0);
        Assert.Equal((false, true, false), Buttons(card));
        // Seven days are written as 7 * 24 = 168 hours; the hour field does not roll over into
        // days.
        Assert.Equal("168:00:00", card.Timer.text);

        // At 119 of 120 diamonds the attempt only queues a popup: nothing is sent and no record is
        // created. With exactly 120 the same call succeeds and leaves 0.
        m_Rig.Diamonds.value = PremiumCost - 1;
        card.Item.TryBuy();
        Assert.Empty(SimpleSubs);
        Assert.Null(m_Rig.Saves.Get("101"));
        Assert.Single(m_Popups.data);

        m_Rig.Diamonds.value = PremiumCost;
        card.Item.TryBuy();
        Assert.Equal(0, m_Rig.Diamonds.value);
        Assert.Equal(new[] { "{\"id\":\"101\",\"action\":0}" }, SimpleSubs);
        Assert.Equal((ulong)(Now + PremiumDuration), m_Rig.Saves.Get("101")!.expire);
    }

    /// <summary>
    /// Remaining time is cut down to whole seconds: 5_000 ms shows 5, 4_700 shows 4, 4_000 still
    /// shows 4, and 3_999 shows 3.
    /// </summary>
    [Fact]
    public void ARunningCardCountsDownAndRewritesItsTimeOnlyWhenTheShownSecondChanges()
    {
        m_Rig.Document(("100", Record(Now + 5_000, renew: true)));
        var card = NewCard("100", 2 * Hour);
        m_Rig.Timer();
        m_Host.Step();
        Assert.Equal((false, false, true), Buttons(card));
        Assert.Equal("00:00:05", card.Timer.text);
        m_Clock.now = Now + 300;
        m_Host.Step();
        string shown = card.Timer.text;

        m_Clock.now = Now + 1_000;
        m_Host.Step();
        // Compares the string instance, not only its text, so rebuilding an equal "00:00:04" would
        // fail the test.
        Assert.Same(shown, card.Timer.text);
        m_Clock.now = Now + 1_001;
        m_Host.Step();
        Assert.Equal(("00:00:04", "00:00:03"), (shown, card.Timer.text));
    }

    /// <summary>
    /// The flag component starts before any timer entry exists and has to read that as not running.
    /// It must then pick up the entry in the same step in which the timer creates it.
    /// </summary>
    [Fact]
    public void TheTypeRunningFlagFollowsItsTimerOnceTheTimerAppears()
    {
        var active = ConfigAsset.Create<BoolEvent>("DailyPassRunning");
        var holder = UiKit.Inactive("PassRunning");
        holder.AddComponent<SubscriptionTimerActive>().Set("m_RunningTimers", m_Rig.Running).Set("m_SubscriptionActive", active);
        holder.SetActive(true);
        m_Host.Step();
        Assert.False(active.value);

        m_Rig.Document(("100", Record(Now + 5_000, renew: false)));
        m_Rig.Timer();
        m_Host.Step();
        Assert.True(active.value);
        // Exactly at the expiry the remaining time is 0, and the flag drops in that frame.
        m_Clock.now = Now + 5_000;
        m_Host.Step();
        Assert.False(active.value);
    }

    /// <summary>
    /// The root is returned inactive, so the caller must activate table.sceneObject before rows can
    /// appear. The template is inactive while its row component is wired, and the pool's buffer of
    /// 4 exceeds the three rows used at most.
    /// </summary>
    private (ManageSpecialSubscriptionTable Table, SceneObjectPool Pool) Table()
    {
        var template = UiKit.RectObject("RowTemplate");
        template.SetActive(false);
        var toggle = UiKit.RectObject("Toggle", template.transform).AddComponent<Button>();
        var ui = new ManageSpecialSubscriptionRow.UI { m_Timer = UiKit.RectObject("Timer", template.transform).AddComponent<Text>(), m_Cancel = toggle };
        template.AddComponent<ManageSpecialSubscriptionRow>().Set("m_Items", m_Rig.Meta).Set("m_Saves", m_Rig.Saves).Set("m_Timers", m_Rig.Timers).Set("m_UI", ui);
        var root = UiKit.Inactive("Manage", rect: true);
        var content = UiKit.RectObject("Content", root.transform);
        var pool = root.AddComponent<SceneObjectPool>().Set("m_Container", content.transform).Set("m_ObjectTemplate", template).Set("m_BufferSize", 4);
        var table = root.AddComponent<ManageSpecialSubscriptionTable>().Set("m_Saves", m_Rig.Saves).Set("m_RunningSubscriptions", m_Rig.Running).Set("m_Pool", pool);
        return (table, pool);
    }

    [Fact]
    public void TheManagementTableKeepsOneRowObjectPerSubscriptionAfterARowIsFreed()
    {
        // three running subscriptions A, B and C; A ends, then B runs out with renewal still on and C is bought again
        m_Rig.Meta.m_Data = new[] { "A", "B", "C" }.Select(k => DataAssets.Meta(k)).ToArray();
        // The expiries are staggered so that each clock move ends one subscription: A at 1 s, B at
        // 2 s, while C runs throughout.
        m_Rig.Document(("A", Record(Now + 1_000, renew: false)), ("B", Record(Now + 2_000, renew: true)), ("C", Record(Now + 60_000, renew: false)));
        m_Rig.Timer();
        var (table, pool) = Table();
        table.sceneObject.SetActive(true);
        m_Host.Step();
        // Remembers which object each id had at first, for the identity check on C at the end.
        var rows = table.rows.ToDictionary(r => r.id, r => r.obj!);
        Assert.Equal(new[] { "A", "B", "C" }, table.rows.Select(r => r.id));
        Assert.Equal(new[] { "A", "B", "C" }, rows.Values.Select(o => o.GetComponent<ManageSpecialSubscriptionRow>()!.key));

        m_Clock.now = Now + 1_000;
        m_Host.Step();
        Assert.Equal(new[] { "B", "C" }, table.rows.Select(r => r.id));
        // B is now out of time, but renewal is on and no auto-buy exists here to pay or cancel it,
        // so its row is expected to stay.
        m_Clock.now = Now + 2_000;
        m_Host.Step();
        // A comes back after its row was released, so it needs a row object again and is listed
        // last.
        m_Rig.Saves.Set("A", Record(Now + 90_000, renew: true));
        m_Host.Step();

        Assert.Equal(new[] { "B", "C", "A" }, table.rows.Select(r => r.id));
        // Three ids must have three different objects. Handing the returning A an object that B or
        // C still uses would make this count 2.
        Assert.Equal(3, table.rows.Select(r => r.obj).Distinct().Count());
        // Checks that the row component shows the same subscription the table lists for that
        // object, which a reused row could get wrong.
        Assert.Equal(table.rows.Select(r => r.id), table.rows.Select(r => r.obj!.GetComponent<ManageSpecialSubscriptionRow>()!.key));
        Assert.Same(rows["C"], table.rows.Single(r => r.id == "C").obj);
        Assert.Equal(3, pool.activeCount);
    }

    [Fact]
    public void TheRowsRenewalSwitchSendsDisableThenEnableAndTheRowStaysWhileItsSubscriptionRuns()
    {
        m_Rig.Document(("100", Record(Now + 60_000, renew: true)));
        m_Rig.Timer();
        var (table, _) = Table();
        table.sceneObject.SetActive(true);
        m_Host.Step();
        var row = table.rows.Single().obj!;

        // The template has a single button, so it is the renewal switch. The first press turns
        // renewal off and sends action 1, the second turns it on again and sends action 0.
        row.GetComponentInChildren<Button>()!.Press();
        Assert.False(m_Rig.Saves.Get("100")!.renew);
        row.GetComponentInChildren<Button>()!.Press();

        Assert.Equal(new[] { "{\"id\":\"100\",\"action\":1}", "{\"id\":\"100\",\"action\":0}" }, SimpleSubs);
        // Switching renewal off does not end the term that is already running, so the row remains
        // with its full minute of 60_000 ms.
        Assert.Single(table.rows);
        Assert.Equal("00:01:00", row.GetComponentInChildren<Text>()!.text);
    }
}

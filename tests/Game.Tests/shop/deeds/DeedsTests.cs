/*
 * Drives DeedsWindow, its DeedsCard children and DeedsUpdate against hand-made tables, a fixed
 * clock and a fake backend. A test normally fills m_Deeds through Store, builds the screen with
 * Window or the background component with Updater, acts, and then reads card parts, shared event
 * values and recorded sends. The window and the updater are wired to the same data, progress,
 * failure and generate objects, which is how one reacts to the other. Store has to come before
 * Window or Updater, since both act on the stored data as soon as they are activated.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Shop.DeedWindow;

/// <summary>The deeds window, its cards and the component that keeps the deeds current, over small tables and the fake library.</summary>
public sealed class DeedsTests : BackendCommandTest
{
    /// <summary>
    /// The expected JSON spells this value out as 1000000, and the answer's end of 1005000 is this
    /// plus 5,000, so changing it means changing those strings too.
    /// </summary>
    private const long Now = 1_000_000;

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The order of these names fixes the cell positions: the value arrays built below put the type
    /// at 0, the count at 2 and the minimum at 3. Reordering the names without the arrays would
    /// make lookups read the wrong cell.
    /// </summary>
    private readonly EnumType m_Keys = DataAssets.Enum("DeedKeys", "Type", "Phrase", "Count", "MinValue");
    private readonly DeedsData m_Deeds = ConfigAsset.Create<DeedsData>("Deeds");
    private readonly IntEvent m_Rank = ConfigAsset.Create<IntEvent>("Rank");
    private readonly LongEvent m_TimeLeft = ConfigAsset.Create<LongEvent>("TimeLeft");
    private readonly BoolEvent m_InProgress = ConfigAsset.Create<BoolEvent>("InProgress");
    private readonly BoolEvent m_Badge = ConfigAsset.Create<BoolEvent>("Badge");
    private readonly BoolEvent m_Failed = ConfigAsset.Create<BoolEvent>("Failed");
    private readonly SOEvent m_Generate = ConfigAsset.Create<SOEvent>("Generate");
    private readonly SOEvent m_Update = ConfigAsset.Create<SOEvent>("Update");
    private readonly SOEvent m_OpenLootboxes = ConfigAsset.Create<SOEvent>("OpenLootboxes");
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly LootboxCount m_Boxes = ConfigAsset.Create<LootboxCount>("Boxes");
    private readonly EventParameters m_Analytics = ConfigAsset.Create<EventParameters>("DeedAnalytics");
    private readonly PopupDataList m_Popups = ConfigAsset.Create<PopupDataList>("Popups");
    private readonly MetaObjectContainer m_Types;
    private readonly MetaObjectContainer m_Tiers;
    private readonly List<string> m_Analysed = new();
    private int m_Generated;
    private int m_LootboxOpened;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The callbacks and
    /// deed state cleared here are static and would otherwise carry over from an earlier test.
    /// </summary>
    public DeedsTests()
    {
        FixedClock.Install(Now);
        VarnexGenerateDeed.ClearCallbacks();
        VarnexGetDeeds.ClearForTests();
        // Each deed pays a different reward kind, so a test picks the kind by picking the id: 1 is
        // gold, 2 diamonds and 3 a box.
        m_Types = DataAssets.Metas(Type("1", EDeedsReward.Gold), Type("2", EDeedsReward.Diamond), Type("3", EDeedsReward.Box));
        // Deeds 1 and 3 need 5, 8 or 10 by tier; deed 2 needs 20 at its one tier.
        m_Tiers = DataAssets.Metas(Tiers("1", 5, 8, 10), Tiers("2", 20), Tiers("3", 5, 8, 10));
        m_Boxes.m_Count = ConfigAsset.Create<IntEvent>();
        m_Boxes.m_Used = ConfigAsset.Create<IntEvent>();
        m_Boxes.m_Available = ConfigAsset.Create<IntEvent>();
        m_Boxes.m_TotalAvailable = ConfigAsset.Create<IntEvent>();
        m_Boxes.m_PossibleQuickPick = ConfigAsset.Create<BoolEvent>();
        m_Boxes.m_PickingInProgress = ConfigAsset.Create<BoolEvent>();
        m_Generate.Register(() => m_Generated++);
        m_OpenLootboxes.Register(() => m_LootboxOpened++);
        // The parameters object is shared and rewritten for each event, so its values are copied
        // into a string at the moment it is raised.
        m_Analytics.Register(() => m_Analysed.Add($"{m_Analytics.m_Class} {m_Analytics.m_Object} {m_Analytics.m_Modifier} {m_Analytics.m_Value}"));
    }

    /// <summary>
    /// Runs after each test, also a failed one, and undoes the static state and the clock that the
    /// constructor installed.
    /// </summary>
    public override void Dispose()
    {
        VarnexGenerateDeed.ClearCallbacks();
        VarnexGetDeeds.ClearForTests();
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// An unknown name yields index -1 rather than an exception here, so a misspelled key shows up
    /// later as a failed lookup.
    /// </summary>
    private EnumValue Key(string name) => new(m_Keys, m_Keys.m_EnumValues.ToList().IndexOf(name));

    private MetaObject Type(string id, EDeedsReward type)
        => DataAssets.Meta(id, DataAssets.Linked(new EnumLinkedData(m_Keys, new Value?[] { DataAssets.Int((int)type), null, null, null })));

    /// <summary>
    /// The position in targets is the tier: Tiers("1", 5, 8, 10) gives a goal of 5 at tier 0 and 10
    /// at tier 2. Only the count cell is filled.
    /// </summary>
    private MetaObject Tiers(string id, params int[] targets)
    {
        var tiers = ConfigAsset.Create<MetaContainer>();
        tiers.m_Data = targets.Select(t => (BaseMetaData?)DataAssets.Linked(new EnumLinkedData(m_Keys, new Value?[] { null, null, DataAssets.Int(t), null }))).ToArray();
        return DataAssets.Meta(id, tiers);
    }

    /// <summary>A daily table with one minimum per rank, ranks 0 to 2.</summary>
    private MetaObjectContainer Daily(params long[] minimums)
        => DataAssets.Metas(minimums.Select((m, rank) => DataAssets.Meta("Rank" + rank,
            DataAssets.Linked(new EnumLinkedData(m_Keys, new Value?[] { null, null, null, DataAssets.Long(m) })))).ToArray());

    /// <summary>
    /// The defaults describe a fresh slot: lowest tier, no progress, first reshuffle still free and
    /// reward not claimed. Tests name only what differs from that.
    /// </summary>
    private static Fennick.VarnexData.Deeds.DeedSlotData Slot(int id, int tier = 0, int track = 0, int shfl = 0, int done = 0)
        => new() { id = id, tier = tier, track = track, shfl = shfl, done = done };

    /// <summary>
    /// Keeps the parts a test reads, so assertions need not search the scene for them.
    /// </summary>
    private sealed record Card(DeedsCard Component, Text Reward, Text Track, SceneObject Claim, SceneObject Completed, SceneObject Shuffle,
        SceneObject Free, SceneObject Paid, SceneObject Generating, ProgressBar Progress);

    /// <summary>
    /// Builds a complete window with the given number of cards under an inactive root, so that all
    /// references are in place before any component starts. The cards are children of that root and
    /// no field of the window is set to them.
    /// </summary>
    private (DeedsWindow Window, Card[] Cards) Window(int cards = 3)
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        currencies.m_Data = new[] { m_Gold, m_Diamond };
        var root = UiKit.Inactive("Deeds", rect: true);
        var made = new Card[cards];
        for (int i = 0; i < cards; i++)
        {
            var card = UiKit.RectObject("Card" + i, root.transform);
            SceneObject Part(string name) => UiKit.RectObject(name, card.transform);
            Text Label(string name) => Part(name).AddComponent<Text>();
            var shuffle = Part("Shuffle");
            var progress = Part("Progress");
            var bar = progress.AddComponent<ProgressBar>().Set("m_Fill", UiKit.RectObject("Fill", progress.transform).AddComponent<Image>()).Set("m_StepSize", 0.001f);
            var price = shuffle.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", m_Popups);
            var ui = new DeedsCard.UI
            {
                m_Reward = Label("Reward"), m_Track = Label("Track"), m_Progress = bar,
                m_Claim = Part("Claim"), m_Completed = Part("Completed"), m_Shuffle = price, m_ShuffleBackgroundFree = Part("Free"),
                m_ShuffleBackgroundPaid = Part("Paid"), m_Generating = Part("Generating"),
            };
            var component = card.AddComponent<DeedsCard>().Set("m_UI", ui).Set("m_Gold", m_Gold).Set("m_Diamond", m_Diamond)
                .Set("m_Lootboxes", m_Boxes).Set("m_OpenLootboxWindow", m_OpenLootboxes).Set("m_AnalyticsParameters", m_Analytics);
            made[i] = new Card(component, ui.m_Reward, ui.m_Track, ui.m_Claim, ui.m_Completed, shuffle, ui.m_ShuffleBackgroundFree,
                ui.m_ShuffleBackgroundPaid, ui.m_Generating, ui.m_Progress);
        }
        // Each daily table has one row per rank from 0 to 2, and the amounts expected in the tests
        // come from here: gold 100, 200, 300, diamonds 2, 4, 6 and reshuffle prices 10, 15, 20.
        var window = root.AddComponent<DeedsWindow>().Set("m_DeedsData", m_Deeds).Set("m_DeedTypes", m_Types).Set("m_DeedTiers", m_Tiers)
            .Set("m_GoldTaskDaily", Daily(100, 200, 300)).Set("m_DiamondTaskDaily", Daily(2, 4, 6)).Set("m_DiamondDaily", Daily(10, 15, 20))
            .Set("m_Rank", m_Rank).Set("m_TimeLeft", m_TimeLeft).Set("m_UpdateInProgress", m_InProgress).Set("m_GenerateData", m_Generate)
            .Set("m_MinValue", Key("MinValue")).Set("m_Type", Key("Type")).Set("m_Phrase", Key("Phrase")).Set("m_Count", Key("Count"))
            .Set("m_GenerationFailed", m_Failed);
        // Activation has to follow the last Set, and the host step gives the components a frame
        // before a test reads them.
        root.SetActive(true);
        m_Host.Step();
        return (window, made);
    }

    /// <summary>
    /// Activating the holder is enough to make the component check the period: with an ended one it
    /// sends a request without a host step. The deeds must therefore be stored first.
    /// </summary>
    private DeedsUpdate Updater()
    {
        var holder = UiKit.Inactive("DeedsUpdate");
        var update = holder.AddComponent<DeedsUpdate>().Set("m_DeedsData", m_Deeds).Set("m_DeedTiers", m_Tiers).Set("m_UpdateData", m_Update)
            .Set("m_GenerateData", m_Generate).Set("m_DataUpdateInProgress", m_InProgress).Set("m_DeedsNotification", m_Badge)
            .Set("m_Count", Key("Count")).Set("m_GenerationFailed", m_Failed);
        holder.SetActive(true);
        return update;
    }

    /// <summary>
    /// The slot key is the position of the argument, starting at 0. A test that needs another key
    /// has to call Initialize itself.
    /// </summary>
    private void Store(long end, params Fennick.VarnexData.Deeds.DeedSlotData[] slots)
        => m_Deeds.Initialize(slots.Select((s, i) => (i, s)).ToDictionary(p => p.i, p => p.s), end);

    /// <summary>
    /// At rank 1 the gold minimum is 200, and tier 2 triples it to 600. Diamonds at tier 0 stay at
    /// the minimum of 4. Raising the rank to 2 gives 300 times 3, so 900, and 6, while the box card
    /// stays at 1.
    /// </summary>
    [Fact]
    public void RewardsAndReshufflePricesFollowTheTypeTierAndRankAndARankChangeRepaintsThem()
    {
        m_Rank.value = 1;
        Store(Now + 5_000, Slot(1, tier: 2, track: 12), Slot(2, track: 3, shfl: 1), Slot(3, tier: 2, track: 1));
        var (window, cards) = Window();

        // gold of tier 2: three times the gold minimum; diamonds of tier 0: the minimum; a ticket: one whatever its tier
        Assert.Equal(new[] { "600", "4", "1" }, cards.Select(c => c.Reward.text));
        // Progress beyond the goal is shown capped: slot 0 has 12 of 10 and reads 10 / 10.
        Assert.Equal(new[] { "10 / 10", "3 / 20", "1 / 10" }, cards.Select(c => c.Track.text));
        Assert.Equal(new[] { true, false, false }, cards.Select(c => c.Claim.activeSelf));
        Assert.Equal(new[] { false, true, true }, cards.Select(c => c.Shuffle.activeSelf));
        // Slot 0 can be claimed, so it offers no reshuffle and costs 0. Slot 1 has been reshuffled
        // once and costs the rank 1 price of 15, and slot 2 still has its free one.
        Assert.Equal(new[] { 0L, 15L, 0L }, cards.Select(c => c.Component.cost));
        Assert.Equal((false, true), (cards[1].Free.activeSelf, cards[1].Paid.activeSelf));
        Assert.Equal((true, false), (cards[2].Free.activeSelf, cards[2].Paid.activeSelf));
        Assert.Equal(10f, cards[0].Progress.maxValue);

        // No host step follows, so the repaint has to come from the rank event itself.
        m_Rank.value = 2;

        Assert.Equal(new[] { "900", "6", "1" }, cards.Select(c => c.Reward.text));
        Assert.Equal(20L, cards[1].Component.cost);
        Assert.Equal(20L, window.minShufflePrice);
    }

    /// <summary>
    /// The rank stays at 0, where a reshuffle costs 10. Slot 0 has not been reshuffled and goes
    /// free, slot 1 has and pays, which takes the balance from 100 to 90 before any answer arrives.
    /// </summary>
    [Fact]
    public void TheFirstReshuffleIsFreeALaterOneSpendsItsPriceAndTheAnswerRepaintsTheCard()
    {
        m_Diamond.value = 100;
        Store(Now + 5_000, Slot(2), Slot(1, shfl: 1));
        var (_, cards) = Window(2);

        cards[0].Component.Shuffle();
        cards[1].Component.Shuffle();

        Assert.Equal(90, m_Diamond.value);
        // The payload carries only the slot and the time. The price is not sent there but kept in
        // the pending delta checked below.
        Assert.Equal(new[] { "{\"slot\":0,\"now\":1000000}", "{\"slot\":1,\"now\":1000000}" }, Fake.Sends.Select(s => Flat(s.Payload)));
        Assert.Equal(new[] { "0 0 DIAMONDS 0", "1 1 DIAMONDS -10" }, m_Analysed);
        Assert.True(cards[0].Generating.activeSelf);
        // Pending deltas are numbered in the order of the calls, so 1 is the paid reshuffle. The
        // fallback to 0 lets the free one leave its diamonds unset.
        Assert.Equal(new[] { -10L, 0L }, new[] { VarnexBase.PendingDeltaForTests(1), VarnexBase.PendingDeltaForTests(0) }
            .Select(d => ((VarnexCostDelta)d).diamond ?? 0));

        // Only the second request is answered. The new deed 3 pays a box, so card 1 shows a reward
        // of 1, while card 0 keeps its indicator because its own request is still open.
        Fake.Answer(Fake.Sends[1], FakeAnswer.Success("{\"deed\":{\"end\":1005000,\"slots\":{\"1\":{\"id\":3,\"shfl\":2,\"tier\":0,\"track\":0,\"done\":0}}},\"diamond\":-10}"));
        Answer();

        Assert.Equal(3, m_Deeds.m_Data[1].id);
        Assert.Equal(("1", false), (cards[1].Reward.text, cards[1].Generating.activeSelf));
        Assert.True(cards[0].Generating.activeSelf);
    }

    /// <summary>
    /// The price at rank 0 is 10, so 9 is the highest balance that must be refused. Nothing may
    /// change locally either: the balance stays and no indicator appears.
    /// </summary>
    [Fact]
    public void APaidReshuffleWithoutTheDiamondsSendsNothingAndQueuesTheNoFundsPopup()
    {
        m_Diamond.value = 9;
        Store(Now + 5_000, Slot(2, shfl: 1));
        var (_, cards) = Window(1);

        cards[0].Component.Shuffle();

        Assert.Empty(Fake.Sends);
        Assert.Equal(9, m_Diamond.value);
        Assert.False(cards[0].Generating.activeSelf);
        Assert.False(m_Popups.isEmpty);
    }

    /// <summary>
    /// Progress of 30 passes each tier 0 goal (5, 20 and 5), so all three deeds can be claimed. At
    /// rank 0 the rewards are 100 gold, 2 diamonds or one box.
    /// </summary>
    [Theory]
    [InlineData(EDeedsReward.Gold, 1, "{\"gold\":100}")]
    [InlineData(EDeedsReward.Diamond, 2, "{\"diamond\":2}")]
    [InlineData(EDeedsReward.Box, 3, "null")]
    public void AClaimSendsItsRewardAndAppliesItLocallyOnce(EDeedsReward type, int deed, string delta)
    {
        Store(Now + 5_000, Slot(deed, track: 30));
        var (_, cards) = Window(1);

        cards[0].Component.Claim();
        // The second claim must be refused although no answer has come: the slot is marked done
        // locally by the first, so there is one send and one payout.
        cards[0].Component.Claim();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal("{\"slot\":0,\"now\":1000000}", Flat(send.Payload));
        var expected = JToken.Parse(delta);
        // Unset fields are dropped, so the comparison sees only what the claim put into the delta.
        // For a box nothing is left, which is what the "null" case stands for.
        var queued = JObject.FromObject(VarnexBase.PendingDeltaForTests(0), Newtonsoft.Json.JsonSerializer.Create(new() { NullValueHandling = Newtonsoft.Json.NullValueHandling.Ignore }));
        Assert.True(expected.Type == JTokenType.Null ? !queued.HasValues : JToken.DeepEquals(expected, queued), queued.ToString());
        Assert.Equal((type == EDeedsReward.Gold ? 100 : 0, type == EDeedsReward.Diamond ? 2 : 0), (m_Gold.value, m_Diamond.value));
        Assert.Equal(type == EDeedsReward.Box ? (1, 1) : (0, 0), (m_Boxes.m_Count.value, m_LootboxOpened));
        Assert.Equal((true, false, 1), (cards[0].Completed.activeSelf, cards[0].Claim.activeSelf, m_Deeds.m_Data[0].done));
    }

    /// <summary>
    /// Progress 4 against a goal of 5 is the last value that must not be claimable.
    /// </summary>
    [Fact]
    public void AnUnfinishedDeedCannotBeClaimed()
    {
        Store(Now + 5_000, Slot(1, track: 4));
        var (_, cards) = Window(1);

        cards[0].Component.Claim();

        Assert.Empty(Fake.Sends);
        Assert.Equal(0, m_Deeds.m_Data[0].done);
    }

    /// <summary>
    /// With three cards the valid keys are 0 to 2, so -1 and 3 are the nearest ones outside. Ranks
    /// 7 and -1 miss the three daily rows while the slot key is valid.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "Received a deed with an invalid slot key or incorrectly setup cards")]
    [InlineData(3, 0, "Received a deed with an invalid slot key or incorrectly setup cards")]
    [InlineData(0, 7, "no daily value for rank 7")]
    [InlineData(0, -1, "no daily value for rank -1")]
    public void ASlotKeyOutsideTheCardsOrARankOutsideTheDailyTablesLeavesTheCardsAsTheyWere(int key, int rank, string logged)
    {
        m_Rank.value = rank;
        // Bypasses Store, which numbers slots from 0 and could not produce a bad key.
        m_Deeds.Initialize(new Dictionary<int, Fennick.VarnexData.Deeds.DeedSlotData> { [key] = Slot(1, track: 2) }, Now + 5_000);

        var (_, cards) = Window();

        // The slot has progress 2, so a painted card would show a track text. An empty one proves
        // that the card was left alone.
        Assert.All(cards, c => Assert.Equal("", c.Track.text));
        Assert.Contains(LogLines.Lines, l => l.level == LogLevel.Error && l.message.Contains(logged, StringComparison.Ordinal));
        // The bad input has to be caught by a check, not surface as an exception written to the
        // log.
        Assert.DoesNotContain(LogLines.Lines, l => l.message.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The end lies one millisecond in the past, so creating the updater already sends the request,
    /// raises the progress flag and lights the badge.
    /// </summary>
    [Fact]
    public void AnEndedPeriodAtCreationGeneratesAndLightsTheBadgeAndAFinishedSlotLightsItLater()
    {
        Store(Now - 1, Slot(1));
        Updater();

        var send = Assert.Single(Fake.Sends);
        Assert.Equal(("generatedeed", "{\"now\":1000000}"), (send.Name, Flat(send.Payload)));
        Assert.True(m_InProgress.value);
        Assert.True(m_Badge.value);

        // Reset so that the badge seen after the answer can only come from the new slot: deed 2
        // with progress 20 of 20, not yet claimed.
        m_Badge.value = false;
        Fake.Answer(send, FakeAnswer.Success("{\"deed\":{\"end\":2000000,\"slots\":{\"0\":{\"id\":2,\"shfl\":0,\"tier\":0,\"track\":20,\"done\":0}}}}"));
        Answer();

        Assert.False(m_InProgress.value);
        Assert.Equal(2_000_000, m_Deeds.m_EndTimeStamp);
        Assert.True(m_Badge.value);
    }

    /// <summary>
    /// Neither slot may light the badge, each for its own reason: slot 0 has passed its goal of 5
    /// but is claimed, and slot 1 is at 19 of 20.
    /// </summary>
    [Fact]
    public void ARunningPeriodOnlyRechecksTheBadgeAndAClaimedOrUnfinishedSlotDoesNotLightIt()
    {
        Store(Now + 5_000, Slot(1, track: 9, done: 1), Slot(2, track: 19));
        Updater();

        Assert.Empty(Fake.Sends);
        Assert.False(m_Badge.value);
        Assert.False(m_InProgress.value);
    }

    /// <summary>
    /// Needs both components: the updater sends the requests, and the window runs the countdown
    /// that asks for another try through the generate event.
    /// </summary>
    [Fact]
    public void AFailedGenerationClearsTheFlagShowsTheNoticeAndTheCountdownRetriesAfterItsPause()
    {
        Store(Now - 1, Slot(1));
        Updater();
        var (_, _) = Window();
        Fake.Answer(Fake.Sends[0], FakeAnswer.Failure(1005));
        Answer();

        Assert.False(m_InProgress.value);
        Assert.True(m_Failed.value);

        // 39 steps of 0.25 make 9.75, still inside the pause, and the two further steps reach
        // 10.25. The retry therefore has to fall between those two points.
        for (int i = 0; i < 39; i++)
            m_Host.Step(0.25f);
        Assert.Equal(0, m_Generated);
        for (int i = 0; i < 2; i++)
            m_Host.Step(0.25f);
        Assert.Equal(1, m_Generated);
        // The first request came straight from the updater's creation, without the event, so one
        // event stands beside two sends. The retry also takes the failure notice away.
        Assert.Equal(2, Sent("generatedeed"));
        Assert.False(m_Failed.value);
    }

    /// <summary>
    /// A failure brings no new slot data, so the card has to drop its indicator on the failure
    /// itself.
    /// </summary>
    [Fact]
    public void AFailedReshuffleTakesTheGeneratingIndicatorAway()
    {
        Store(Now + 5_000, Slot(2));
        var (_, cards) = Window(1);
        cards[0].Component.Shuffle();
        Assert.True(cards[0].Generating.activeSelf);

        Fake.Answer(Fake.Sends[0], FakeAnswer.Failure(1005));
        Answer();

        Assert.False(cards[0].Generating.activeSelf);
    }

    /// <summary>
    /// The time left is the stored end minus the fixed clock, 5,000.
    /// </summary>
    [Fact]
    public void TheCountdownWritesTheTimeLeftAndAMissingSlotTableWaitsForData()
    {
        Store(Now + 5_000, Slot(1));
        Window(1);
        m_Host.Step();
        Assert.Equal(5_000, m_TimeLeft.value);

        m_Deeds.m_Data = null!;
        // Changing the rank makes the window repaint, and that repaint meets the null table. It
        // must log and raise the progress flag, not throw.
        m_Rank.value = 1;
        Assert.True(m_InProgress.value);
        Assert.Contains(LogLines.Lines, l => l.message == "Deed data is invalid");
    }

    /// <summary>
    /// Removes whitespace but keeps the property order, so the expected strings also fix the order
    /// of the fields. A null payload becomes an empty string.
    /// </summary>
    private static string Flat(string? json) => json == null ? "" : JToken.Parse(json).ToString(Newtonsoft.Json.Formatting.None);
}

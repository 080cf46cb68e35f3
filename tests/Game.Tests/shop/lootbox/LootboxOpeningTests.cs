/*
 * Runs the lootbox window, the row of three cards and the window's close handling in a headless
 * host, and checks them through event values, raise counters and the commands sent. Window and
 * CardRow wire their components to the same event assets and to one LootboxRig, so an event raised
 * by a test or by one component can be seen by another. Boxes are written as JSON by Card and Box,
 * parsed by LootboxRig.Box and added to m_Rig.Rewards before the components are enabled. Commands
 * are read from Fake.Sends and the changes applied ahead of an answer from
 * VarnexBase.PendingDeltaForTests; only the popup test answers a command.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.TestFixtures.Backend;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Shop.Lootbox;

/// <summary>The lootbox screen: ticket use, compensation, rarity, the card pick and the ways out, over the fake library.</summary>
public sealed class LootboxOpeningTests : BackendCommandTest
{
    /// <summary>
    /// The rig marks usa_rifle_01 as bought and usa_rifle_04 as not bought. Its keys have no
    /// ".pst", so a reward key such as "usa_rifle_01.pst" has to match the state named without the
    /// suffix.
    /// </summary>
    private const string Owned = "{\"weapons\": {\"usa_rifle_01.pst\": 4}}";
    private const string OwnedWithGold = "{\"weapons\": {\"usa_rifle_01.pst\": 4}, \"gold\": 100}";
    private const string NotOwned = "{\"weapons\": {\"usa_rifle_04.pst\": 3}}";
    private const string Gold = "{\"gold\": 250}";
    private const string Comp = "{\"gold\": 500}";

    private readonly HeadlessHost m_Host = new();
    private readonly LootboxRig m_Rig = new();
    /// <summary>
    /// The only key is Rare, so its index is 0, which the Rare property relies on.
    /// </summary>
    private readonly EnumType m_Keys = DataAssets.Enum("DropKeys", "Rare");
    private readonly SOEvent m_ShowClaim = ConfigAsset.Create<SOEvent>("ShowClaim");
    private readonly SOEvent m_QuickPickClaim = ConfigAsset.Create<SOEvent>("QuickPickClaim");
    private readonly SOEvent m_Reset = ConfigAsset.Create<SOEvent>("ResetLootboxes");
    private readonly SOEvent m_AnimationFinished = ConfigAsset.Create<SOEvent>("AnimationFinished");
    private readonly SOEvent m_HideCards = ConfigAsset.Create<SOEvent>("HideCards");
    private readonly SOEvent m_OpenShop = ConfigAsset.Create<SOEvent>("OpenShop");
    private readonly BoolEvent m_HasRewards = ConfigAsset.Create<BoolEvent>("HasRewards");
    private readonly BoolEvent m_FromShop = ConfigAsset.Create<BoolEvent>("FromShop");
    private readonly BoolEvent m_Steam = ConfigAsset.Create<BoolEvent>("Steam");
    private readonly BoolEvent m_ExitPopup = ConfigAsset.Create<BoolEvent>("ExitPopup");
    private readonly BoolEvent m_QuickPick = ConfigAsset.Create<BoolEvent>("QuickPick");
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>("Received");
    private readonly BoolEvent[] m_Rare = [ConfigAsset.Create<BoolEvent>("Rare0"), ConfigAsset.Create<BoolEvent>("Rare1"), ConfigAsset.Create<BoolEvent>("Rare2")];
    private readonly RewardDataEvent[] m_Cards = [ConfigAsset.Create<RewardDataEvent>("Card0"), ConfigAsset.Create<RewardDataEvent>("Card1"), ConfigAsset.Create<RewardDataEvent>("Card2")];
    private readonly RewardDataEvent m_Claimed = ConfigAsset.Create<RewardDataEvent>("Claimed");
    private readonly IntEvent m_ClaimedIndex = ConfigAsset.Create<IntEvent>("ClaimedIndex");
    /// <summary>
    /// Window and CardRow share this event: a pick in the row raises it, and the window takes it as
    /// the sign that the row has been picked from.
    /// </summary>
    private readonly SOEvent m_Dissolve = ConfigAsset.Create<SOEvent>("Dissolve");
    private readonly SOEvent m_QuickHide = ConfigAsset.Create<SOEvent>("QuickHide");
    private readonly RewardDisplayDataEvent[] m_Displays =
        [ConfigAsset.Create<RewardDisplayDataEvent>("Display0"), ConfigAsset.Create<RewardDisplayDataEvent>("Display1"), ConfigAsset.Create<RewardDisplayDataEvent>("Display2")];
    private readonly PopupDataList m_Popups = ConfigAsset.Create<PopupDataList>("Popups");
    /// <summary>
    /// Each test gets a new instance of the class, so the counters start at zero without a reset.
    /// </summary>
    private int m_ShowClaims, m_QuickPickClaims, m_ShopOpened, m_ClaimedRaises;

    public LootboxOpeningTests()
    {
        m_ShowClaim.Register(() => m_ShowClaims++);
        m_QuickPickClaim.Register(() => m_QuickPickClaims++);
        m_OpenShop.Register(() => m_ShopOpened++);
        m_Claimed.Register(() => m_ClaimedRaises++);
        // The cards have ids 0 to 2, so -1 is a start value that matches no card.
        m_ClaimedIndex.value = -1;
    }

    public override void Dispose()
    {
        // The host is reset before the base class tears down, so the scene objects of this test do
        // not reach the next one.
        m_Host.Reset();
        base.Dispose();
    }

    private EnumValue Rare => new(m_Keys, 0);

    /// <summary>
    /// Turns each pair into one entry named by its key, with the number stored under Rare: ("k0",
    /// 1) makes k0 rare and ("k0", 0) makes it common. A key that is not listed has no entry at
    /// all, which is a different case for the rarity search.
    /// </summary>
    private MetaObjectContainer Table(params (string Key, int Rare)[] entries)
        => DataAssets.Metas(entries.Select(e => DataAssets.Meta(e.Key, DataAssets.Linked(new EnumLinkedData(m_Keys, DataAssets.Int(e.Rare))))).ToArray());

    private static string Card(string key, string reward) => $"{{\"{key}\": {reward}}}";

    /// <summary>
    /// Names the cards k0, k1 and so on by position, and the compensations c0, c1. With comp null
    /// the property is left out, while an empty string gives an empty object that keeps its place:
    /// Box([Gold], [""], 2) yields {"list": [{"k0": {"gold": 250}}], "comp": [{}], "tier": 2}.
    /// </summary>
    private static string Box(string[] cards, string[]? comp = null, int tier = 0)
        => $"{{\"list\": [{string.Join(",", cards.Select((c, i) => Card("k" + i, c)))}]"
            + (comp == null ? "" : $", \"comp\": [{string.Join(",", comp.Select((c, i) => c.Length == 0 ? "{}" : Card("c" + i, c)))}]") + $", \"tier\": {tier}}}";

    /// <summary>
    /// Builds the window on an inactive object, so that all fields are set before SetActive runs
    /// its enabling code, then steps one frame. Boxes and counts a test wants seen at opening must
    /// be in the rig before this call. Null tables mean one table with k0 rare; an empty array is
    /// passed on as it is.
    /// </summary>
    private LootboxWindow Window(MetaObjectContainer?[]? tables = null)
    {
        var holder = UiKit.Inactive("LootboxWindow");
        var window = holder.AddComponent<LootboxWindow>().Set("m_LootboxCount", m_Rig.Count).Set("m_Rewards", m_Rig.Rewards)
            .Set("m_ShowClaim", m_ShowClaim).Set("m_ShowQuickPickClaim", m_QuickPickClaim).Set("m_ResetLootboxes", m_Reset)
            .Set("m_AnimationFinished", m_AnimationFinished).Set("m_HideCards", m_HideCards).Set("m_StartDissolve", m_Dissolve).Set("m_RequestToOpenShopWindow", m_OpenShop)
            .Set("m_HasRewards", m_HasRewards).Set("m_EnteredFromShop", m_FromShop).Set("m_SteamVisible", m_Steam)
            .Set("m_VisibleExitPopup", m_ExitPopup).Set("m_QuickPickEnabled", m_QuickPick).Set("m_LootboxesReceived", m_Received)
            .Set("m_RareChests", m_Rare).Set("m_LootboxesTables", tables ?? [Table(("k0", 1))]).Set("m_RareEnum", Rare);
        holder.SetActive(true);
        m_Host.Step();
        return window;
    }

    /// <summary>
    /// Builds the row and its three cards under one inactive root, so they are enabled together
    /// with their fields set. The cards know only their id and m_ClaimedIndex; a press reaches
    /// LootboxReward through that shared event.
    /// </summary>
    private (LootboxReward Reward, LootboxClaim[] Cards) CardRow()
    {
        var root = UiKit.Inactive("CardRow", rect: true);
        var reward = root.AddComponent<LootboxReward>().Set("m_LootboxCount", m_Rig.Count).Set("m_Rewards", m_Rig.Rewards)
            .Set("m_LootboxRewards", m_Cards).Set("m_ClaimedReward", m_Claimed).Set("m_Items", m_Rig.Items)
            .Set("m_StartDissolve", m_Dissolve).Set("m_StartQuickHide", m_QuickHide).Set("m_QuickPickEnabled", m_QuickPick).Set("m_ClaimedLootbox", m_ClaimedIndex)
            .Set("m_CardDisplays", m_Displays).Set("m_Popups", m_Popups);
        var cards = Enumerable.Range(0, 3).Select(i => UiKit.RectObject("Card" + i, root.transform).AddComponent<LootboxClaim>()
            .Set("m_LootboxClaim", m_ClaimedIndex).Set("m_LootboxId", i)).ToArray();
        root.SetActive(true);
        m_Host.Step();
        return (reward, cards);
    }

    public static TheoryData<string, string[], string[]?, string> Compensations => new()
    {
        // case, cards, compensation (empty: none at that place), which reward each card shows (r rolled, c compensation)
        { "no comp: owned items keep their card", [Owned, Gold], null, "r r" },
        { "3 cards, 2 compensations: only the first two can change", [Owned, Owned, Owned], [Comp, Comp], "c c r" },
        { "an owned weapon with gold", [OwnedWithGold], [Comp], "c" },
        { "gold alone is never replaced", [Gold], [Comp], "r" },
        { "an item not owned", [NotOwned], [Comp], "r" },
        { "an owned helmet", ["{\"helmets\": {\"usa_helmet_02.pst\": 4}}"], [Comp], "c" },
        { "an item its container does not hold counts as not owned", ["{\"weapons\": {\"usa_rifle_99.pst\": 4}}"], [Comp], "r" },
        { "a place whose compensation is empty", [Owned, Owned], ["", Comp], "r c" },
    };

    [Theory]
    [MemberData(nameof(Compensations))]
    public void EachCardShowsItsCompensationExactlyWhenOneOfItsItemsIsBought(string name, string[] cards, string[]? comp, string expected)
    {
        // Case "c c r" has three owned rifles and two compensations: places 0 and 1 are replaced,
        // while place 2 has no partner in the compensation list and keeps the rolled card.
        var box = LootboxRig.Box(Box(cards, comp));

        var shown = LootboxReward.BuildCompensatedRewards(box, m_Rig.Items);

        var rolled = box.GetOriginalRewards()!;
        var compensation = box.GetCompensationRewards();
        // Compares by reference, not by content, so a copy of a reward would show as "?" and fail
        // the case. The compensation list may be null or shorter than the shown one, as in the
        // case without comp.
        Assert.True(expected == string.Join(" ", shown.Select((r, i) => ReferenceEquals(r, rolled[i]) ? "r" : ReferenceEquals(r, compensation?[i]) ? "c" : "?")), name);
    }

    [Theory]
    // The table that decides, of four, for box tier 2: the search goes 2, 3, 0, 1.
    [InlineData("0123", 2)]
    [InlineData("013", 3)]
    [InlineData("01", 0)]
    [InlineData("1", 1)]
    public void TheRarityOfAKeyComesFromTheFirstTableFromTheBoxTierOnwardsThatHoldsIt(string holders, int decisive)
    {
        // Builds four tables. Those named in holders contain k, with 1 at index rareAt and the
        // other value elsewhere; the rest contain only an unrelated key, so the search has to pass
        // over them.
        MetaObjectContainer[] Tables(int rareAt, int elsewhere)
            => Enumerable.Range(0, 4).Select(t => holders.Contains((char)('0' + t)) ? Table(("k", t == rareAt ? 1 : elsewhere)) : Table(("other", 1))).ToArray();

        // Only the deciding table calls k rare here. For holders "013" and tier 2, table 2 lacks
        // k, so table 3 must answer, and the zeros in tables 0 and 1 must not count.
        Assert.True(LootboxWindow.Rarity(["k"], 2, Tables(decisive, 0), Rare)![0]);
        // The reverse: every holder but the deciding one calls k rare. Together the two checks
        // fail if any other table is read, whichever value it has.
        Assert.False(LootboxWindow.Rarity(["k"], 2, Tables(decisive, 1).Select((t, i) => i == decisive ? Table(("k", 0)) : t).ToArray(), Rare)![0]);
    }

    [Fact]
    public void TheRareFlagsStartFromCommonForEachBoxAndWithoutTablesEveryCardIsCommon()
    {
        m_Rig.Rewards.Add(1, LootboxRig.Box(Box([Gold, Gold])));
        Window();
        // Card 0 has key k0, which the default table marks rare; k1 is in no table and there is no
        // third card, so both of those flags are false.
        Assert.Equal([true, false, false], m_Rare.Select(f => f.value));

        // The next box's first key is in no table: its flag must not keep the rare look of the box before.
        m_Rig.Rewards.Remove(1);
        m_Rig.Rewards.Add(2, LootboxRig.Box("{\"list\": [{\"unknown\": {\"gold\": 1}}], \"tier\": 0}"));
        m_Rig.Count.m_Available.value = 1;
        // The reset makes the window work out the flags again for the box now in the rig, which is
        // why the boxes are swapped and the available count is set first.
        m_Reset.Raise();
        Assert.Equal([false, false, false], m_Rare.Select(f => f.value));

        m_Rig.Rewards.Add(3, LootboxRig.Box(Box([Gold])));
        // Capturing starts before the window is built, so a message logged while it is being
        // enabled is caught too.
        var lines = Log.Capture();
        var window = Window([]);
        window.RecheckRarity();
        Assert.All(m_Rare, f => Assert.False(f.value));
        Assert.Contains(lines.Lines, l => l.message == LootboxWindow.s_NoTables);
    }

    /// <summary>
    /// With 3 tickets and 2 already used, opening the window leaves 0 tickets and 5 used, with a
    /// single useticket command. Without tickets nothing may be sent. The counts are checked with
    /// no answer given, so they must change when the command is sent.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    public void EnablingTheWindowUsesEveryTicketInOneCommandAndCountsThemOffFirst(int tickets, int sends)
    {
        m_Rig.Count.Initialize(tickets, 2, 0);

        Window();

        Assert.Equal(sends, Sent("useticket"));
        Assert.Equal((0, 2 + tickets), (m_Rig.Count.m_Count.value, m_Rig.Count.m_Used.value));
        if (sends > 0)
        {
            var delta = Assert.IsType<VarnexUseTicketDelta>(VarnexBase.PendingDeltaForTests(0));
            // The delta holds changes, not totals: minus 3 tickets and plus 3 used, although the
            // used counter itself reads 5.
            Assert.Equal((-3, 3), (delta.cnt, delta.used));
        }
    }

    /// <summary>
    /// Card 1 is pressed first and wins; the press on card 0 in the same frame must find the box
    /// already taken. The payload therefore names box 1 of ticket 7, the available count goes from
    /// 1 to 0 and the box leaves the pending rewards.
    /// </summary>
    [Fact]
    public void TwoCardsOfOneBoxPressedInOneFrameSendOnePickAndApplyOneReward()
    {
        m_Rig.Rewards.Add(7, LootboxRig.Box(Box([Gold, NotOwned, "{\"box\": {\"fp\": 25}}"])));
        m_Rig.Count.Initialize(0, 0, 1);
        var (reward, cards) = CardRow();
        // Proves that the row has already loaded the box, as card 0 shows its 250 gold; otherwise
        // the presses below would have nothing to claim.
        Assert.Equal(250, m_Cards[0].value.gold);

        cards[1].Claim();
        cards[0].Claim();
        m_Host.Step();

        var send = Assert.Single(Fake.Sends, s => s.Name == "pickbox");
        // Parsing the payload and writing it again without formatting makes the comparison
        // independent of whitespace.
        Assert.Equal("{\"box\":1,\"tickId\":7}", JToken.Parse(send.Payload!).ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal((1, 0, 0), (m_ClaimedRaises, m_Rig.Count.m_Available.value, m_Rig.Rewards.count));
        Assert.Same(m_Cards[1].value, m_Claimed.value);
        Assert.Equal(7, reward.ticketId);
        var delta = Assert.IsType<VarnexPickBoxDelta>(VarnexBase.PendingDeltaForTests(0));
        // The picked card has no free points, so fp stays null even though the third card of the
        // same box holds 25.
        Assert.True(delta.def != null && delta.def.box.fp == null && delta.reward!.Equal(m_Cards[1].value));
    }

    /// <summary>The popup shows the card as it was picked, and only once the answer grants exactly that reward.</summary>
    [Theory]
    [InlineData("granted", "{\"gold\":250}", 1)]
    [InlineData("another reward answered", "{\"gold\":9999}", 0)]
    [InlineData("refused", null, 0)]
    public void ThePickedRewardPopsUpOnceTheBackendGrantsIt(string _, string? answer, int popups)
    {
        m_Rig.Rewards.Add(7, LootboxRig.Box(Box([Gold, NotOwned])));
        var (_, cards) = CardRow();
        // Two separate display records are used, so the Assert.Same below can tell the one on show
        // at the time of the pick from the one set afterwards.
        var shown = ConfigAsset.Create<RewardDisplayData>();
        m_Displays[0].value = shown;

        cards[0].Claim();
        // the row moves on to the next box before the answer comes
        m_Displays[0].value = ConfigAsset.Create<RewardDisplayData>();
        // Nothing may pop up between the pick and the answer, since the backend can still refuse
        // it or grant something else.
        Assert.True(m_Popups.isEmpty);
        Fake.Answer(Fake.Sends.Single(s => s.Name == "pickbox"), answer == null ? FakeAnswer.Failure(1005) : FakeAnswer.Success(answer));
        Answer();

        Assert.Equal(popups, m_Popups.count);
        if (popups == 1)
        {
            var popup = Assert.IsType<LootboxRewardPopupData>(m_Popups.PeekFront());
            // The popup takes the ticket id of the box as its own id, in text form.
            Assert.Equal((EPopupType.LootboxReward, "7"), (popup.popupType, popup.id));
            Assert.Same(shown, popup.display);
        }
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void AQuickPickHidesTheRowAtOnceInsteadOfDissolvingIt(bool quick, int dissolves, int quickHides)
    {
        int dissolved = 0, hidden = 0;
        m_Dissolve.Register(() => dissolved++);
        m_QuickHide.Register(() => hidden++);
        // The flag is set before the press because the pick itself chooses the event: dissolve
        // normally, quick hide with quick pick on, and never both.
        m_QuickPick.value = quick;
        m_Rig.Rewards.Add(7, LootboxRig.Box(Box([Gold, Gold])));
        var (_, cards) = CardRow();

        cards[1].Claim();

        Assert.Equal((dissolves, quickHides), (dissolved, hidden));
    }

    [Fact]
    public void ACardPressedBeforeAnyBoxIsOnShowClaimsNothing()
    {
        // Three boxes count as available here but none has been added to m_Rig.Rewards. The row
        // must go by the box on show, not by the count, or it would send a pick without a ticket.
        m_Rig.Count.Initialize(3, 0, 0);
        var (_, cards) = CardRow();

        cards[0].Claim();

        Assert.Empty(Fake.Sends);
        Assert.Equal((3, 0), (m_Rig.Count.m_Available.value, m_ClaimedRaises));
    }

    [Fact]
    public void ACardOfFreePointsExpectsThosePointsInTheAnswer()
    {
        m_Rig.Rewards.Add(7, LootboxRig.Box(Box([Gold, Gold, "{\"box\": {\"fp\": 25}}"])));
        var (_, cards) = CardRow();

        cards[2].Claim();

        var delta = Assert.IsType<VarnexPickBoxDelta>(VarnexBase.PendingDeltaForTests(0));
        // Free points are written into the delta's expected answer, unlike the weapon card above,
        // where the same field stays null.
        Assert.Equal(25L, delta.def!.box.fp);
    }

    /// <summary>
    /// The window shows the claim on every second finished animation and then starts counting anew,
    /// so four raises give two claims. A count that was not restarted would not show the second
    /// claim at the right time.
    /// </summary>
    [Fact]
    public void EveryTwoFinishedAnimationsShowTheClaimOnce()
    {
        Window();

        for (int i = 0; i < 4; i++)
            m_AnimationFinished.Raise();

        Assert.Equal(2, m_ShowClaims);
    }

    /// <summary>
    /// One animation ends before the pick and one after it; the dissolve between them must keep
    /// this pair from showing a claim. After the reset a single raise is still not enough, which
    /// shows that the earlier ones are not carried over; the second one shows the claim.
    /// </summary>
    [Fact]
    public void ARevealFinishingAfterThePickShowsNoClaimUntilTheRowIsResetAndRevealedAgain()
    {
        Window();
        m_Rig.Count.available!.value = 2;

        m_AnimationFinished.Raise();
        m_Dissolve.Raise();
        m_AnimationFinished.Raise();
        Assert.Equal(0, m_ShowClaims);

        m_Reset.Raise();
        m_AnimationFinished.Raise();
        Assert.Equal(0, m_ShowClaims);
        m_AnimationFinished.Raise();
        Assert.Equal(1, m_ShowClaims);
    }

    /// <summary>
    /// No box was added, so the available count is 0 and hiding the cards ends the visit. Entered
    /// from the shop, the shop opens again; otherwise the exit popup is shown. The shop flag is
    /// false afterwards in both cases, so it cannot steer a later visit.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void WithQuickPickAndNoBoxLeftHidingTheCardsLeavesTheWayTheWindowWasEntered(bool fromShop, int shop, bool exitPopup)
    {
        Window();
        m_QuickPick.value = true;
        m_FromShop.value = fromShop;

        m_HideCards.Raise();

        Assert.Equal((shop, exitPopup, false), (m_ShopOpened, m_ExitPopup.value, m_FromShop.value));
    }

    /// <summary>
    /// With two boxes left the visit goes on. The claim count is still 0 straight after the raise
    /// and becomes 1 only after a host step, so calling code must not expect the claim within the
    /// same call.
    /// </summary>
    [Fact]
    public void WithQuickPickAndBoxesLeftTheNextClaimShowsAtTheEndOfTheFrame()
    {
        Window();
        m_QuickPick.value = true;
        m_Rig.Count.m_Available.value = 2;

        m_HideCards.Raise();
        Assert.Equal(0, m_ShowClaims);
        m_Host.Step();

        Assert.Equal((1, 1), (m_QuickPickClaims, m_ShowClaims));
    }

    [Fact]
    public void ClosingAfterADeliveryReopensItsPopupOnceAndBuyingMoreOpensThePackTab()
    {
        var back = ConfigAsset.Create<SOEvent>("Back");
        var tab = ConfigAsset.Create<SOEvent>("PackTab");
        var fromDelivery = ConfigAsset.Create<BoolEvent>("FromDelivery");
        var delivery = ConfigAsset.Create<StringEvent>("DeliveryPopup");
        var close = ConfigAsset.Create<SOEvent>("Close");
        var buyMore = ConfigAsset.Create<SOEvent>("BuyMore");
        int backs = 0, deliveries = 0, tabs = 0;
        back.Register(() => backs++);
        delivery.Register(() => deliveries++);
        tab.Register(() => tabs++);
        var holder = UiKit.Inactive("Close");
        holder.AddComponent<LootboxWindowClose>().Set("m_OnBuyMore", buyMore).Set("m_OnClose", close).Set("m_EnteredFromDelivery", fromDelivery)
            .Set("m_OpenDeliveryPopup", delivery).Set("m_NavigateBack", back).Set("m_OpenLootboxesTab", tab);
        holder.SetActive(true);
        delivery.value = "slot-1";
        // Setting the value above may itself have counted as a raise, so the counter starts over
        // before the part under test.
        deliveries = 0;
        fromDelivery.value = true;

        // The first close goes back, raises the delivery popup with its old id and clears the
        // flag. The second close finds the flag cleared and only goes back, which gives 2 backs
        // but 1 delivery.
        close.Raise();
        close.Raise();
        fromDelivery.value = true;
        // The flag is set again first, to show that buying more clears it too, and opens the tab
        // without going back or reopening the delivery popup.
        buyMore.Raise();

        Assert.Equal((2, 1, "slot-1", 1, false), (backs, deliveries, delivery.value, tabs, fromDelivery.value));
    }
}

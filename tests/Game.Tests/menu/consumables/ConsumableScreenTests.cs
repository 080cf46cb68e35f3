/*
 * Tests the consumable screen together with its preview, tier, equip and refill parts. A test
 * prepares the player entries and event assets, opens the screen on a tab, selects a consumable
 * and calls a part's method or flips a toggle. It then checks the entry's values, the texts on
 * screen, and the commands and balance deltas recorded by the fake in place of the backend.
 * Entries and events are shared assets, so values that the opening should pick up have to be
 * written before Screen is called.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.Consumable;
using Fennick.VarnexData;
using Game.Tests.Menu.Inventory;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Menu.Consumables;

/// <summary>
/// The repository's consumable screen on a stepped frame loop with the commands going to the recording fake: the
/// packs and tier-ups of the preview, the rows and the equip button, the refill toggles.
/// </summary>
public sealed class ConsumableScreenTests : InventoryScreenTest
{
    private readonly ConsumableStates m_States;

    public ConsumableScreenTests()
    {
        m_States = Asset<ConsumableStates>("ConsumableSaves");
        Asset<LongEvent>("Gold").value = 10000;
        Asset<LongEvent>("Diamond").value = 100;
    }

    /// <summary>
    /// Parsing and writing the JSON again without whitespace makes the comparison independent of
    /// how the payload was formatted.
    /// </summary>
    private string Payload(int index) => Newtonsoft.Json.Linq.JToken.Parse(Fake.Sends[index].Payload!).ToString(Newtonsoft.Json.Formatting.None);

    private ConsumableData Entry(string id) => m_States.data.Single(e => e.id == id);

    /// <summary>
    /// The tab is written before the screen opens, so the first build is already the right one: 0
    /// is ammo, 1 meds, 2 camo and 3 mre.
    /// </summary>
    private SceneObject Screen(int tab = 0)
    {
        Asset<IntEvent>("ConsumableTab").value = tab;
        return Open("Menu/Consumables/Consumables");
    }

    private ConsumableData? Selected => Asset<ConsumableDataEvent>("SelectedConsumable").value;

    private static T Part<T>(SceneObject screen, string path) where T : SceneComponent => Child(screen, path).GetComponent<T>()!;

    private void Show(string id)
    {
        Asset<ConsumableDataEvent>("SelectedConsumable").value = Entry(id);
        Step();
    }

    private ConsumablesItem[] Rows(SceneObject screen) => Part<Fennick.SceneObjectPool>(screen, "List").activeObjects.Select(o => o.GetComponent<ConsumablesItem>()!).ToArray();

    /// <summary>
    /// Pack 0 costs 100 gold and adds 50, so the count goes from 100 to 150, the purchased count
    /// from 180 to 230 and gold from 10000 to 9900. Reaching the need switches the refill from
    /// Medium to None, and the delta carries the difference: -1 - 1 = -2. Because that travels with
    /// the purchase, no separate refill command may follow.
    /// </summary>
    [Fact]
    public void APackReachingTheNextTiersNeedWithMediumSelectedCarriesTheRefillInItsDeltaAndSendsNothingElse()
    {
        var standard = Entry("ammo_standard");
        (standard.m_PurchasedCount.value, standard.m_Count.value, standard.m_Refill.value) = (180, 100, ESelectedRefill.Medium);
        var screen = Screen();
        Show("ammo_standard");

        Part<ConsumablesPreview>(screen, "Preview").TryBuy(0);
        Step(2);

        Assert.Equal(new[] { "purchaseconsumable" }, Commands);
        Assert.Equal("{\"gold\":-100,\"ammo\":{\"ammo_standard.cnt\":50,\"ammo_standard.pcnt\":50,\"ammo_standard.auto\":-2}}", Delta(0));
        Assert.Equal((150L, 230L, ESelectedRefill.None, true), (standard.m_Count.value, standard.m_PurchasedCount.value, standard.m_Refill.value, standard.m_TierupAvailable.value));
        Assert.Equal(9900, Asset<LongEvent>("Gold").value);
        Assert.True(Child(screen, "Tier/Tierup").activeSelf, "the tier-up button does not show");
        Assert.All(Part<ConsumablesRefillSelect>(screen, "Refill").GetComponentsInChildren<Toggle>(), t => Assert.False(t.isOn));
    }

    [Fact]
    public void AtTheLastTierThePurchaseRecheckLeavesTheFlagAndThePanelShowsNoProgress()
    {
        var forest = Entry("camo_forest");
        (forest.m_Tier.value, forest.m_PurchasedCount.value, forest.m_TierupAvailable.value) = (2, 500, true);
        var tiers = (MetaContainer)Asset<MetaObjectContainer>("ConsumableTiersCamo").Find("camo_forest")!.value!;
        bool flagSet = false;
        // Registered after the setup has written true, so the setup does not trip it. With the
        // flag already true, a recheck that cleared it would be noticed.
        forest.m_TierupAvailable.RegisterListener(_ => flagSet = true);

        // Tier 2 is the last one, so there is no next need to compare with. The recheck has to
        // leave the flag alone, even with 500 purchased.
        ConsumableUtils.RecheckConsumableTierup(forest, null, null, tiers, new EnumValue(Asset<EnumType>("ConsumableTierFields"), 0));

        Assert.False(flagSet, "the recheck touched the tier-up flag at the last tier");
        var screen = Screen(2);
        Show("camo_forest");
        Part<ConsumablesPreview>(screen, "Preview").TryBuy(1);
        Assert.False(Part<Text>(screen, "Tier/Progress").enabled);
        Assert.False(Child(screen, "Tier/Tierup").activeSelf);
        Assert.Equal(new[] { "purchaseconsumable" }, Commands);
    }

    /// <summary>
    /// The needs are overwritten with 10 for tier 1 and 25 for tier 2, so the numbers do not depend
    /// on the content. With 18 purchased at tier 1 the progress is 18 - 10 = 8 out of 25 - 10 = 15.
    /// At 25 the need is met exactly, and that is enough for the button to show.
    /// </summary>
    [Fact]
    public void TheProgressCountsFromTheTiersNeedToTheNextOnesAndATierUpRaisesTheTierAndClaimsIt()
    {
        var tiers = (MetaContainer)Asset<MetaObjectContainer>("ConsumableTiersAmmo").Find("ammo_ap")!.value!;
        var need = Asset<EnumType>("ConsumableTierFields");
        ((LongValue)((EnumLinkedContainer)tiers[1]!).Get(need, 0)!).value = 10;
        ((LongValue)((EnumLinkedContainer)tiers[2]!).Get(need, 0)!).value = 25;
        var ap = Entry("ammo_ap");
        (ap.m_Tier.value, ap.m_PurchasedCount.value) = (1, 18);
        var screen = Screen();
        Show("ammo_ap");

        Assert.Equal("8/15", Part<Text>(screen, "Tier/Progress").text);
        Assert.False(Child(screen, "Tier/Tierup").activeSelf);

        ap.m_PurchasedCount.value = 25;
        Step();
        Assert.True(Child(screen, "Tier/Tierup").activeSelf);
        Part<ConsumableTierup>(screen, "Tier").Tierup();

        Assert.Equal((2, false), (ap.m_Tier.value, ap.m_TierupAvailable.value));
        Assert.Equal(new[] { "tierupconsumable" }, Commands);
        // The delta holds the tier's increase, here from 1 to 2, and not the new tier.
        Assert.Equal("{\"ammo\":{\"ammo_ap.tier\":1}}", Delta(0));
        // the tier's packs are shown: a fifth more of each at the same price
        Assert.Equal(new long[] { 14, 28, 70 }, Part<ConsumablesPreview>(screen, "Preview").buyCounts);
    }

    public static TheoryData<OfferState, long, bool> Offers => new()
    {
        // the backend's state alone decides, not the end time
        { OfferState.Running, Now + 60_000, false },
        { OfferState.Running, Now - 60_000, false },
        { OfferState.Finished, Now + 60_000, true },
    };

    /// <summary>
    /// A sold-out consumable must neither send a command nor change the count. On sale, the first
    /// pack raises the count to 10 through the live event's own purchase command.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void AHalloweenConsumableIsOnSaleOnlyWhileItsOfferIsInTheRunningState(OfferState state, long end, bool soldOut)
    {
        var offer = Asset<VarnexOfferDataContainer>("LiveopOffers").data.Single(o => o.type == ELiveOpType.Halloween);
        offer.state = state;
        offer.endTimestamp.value = end;
        var screen = Screen();
        Show("ammo_pumpkin");

        Part<ConsumablesPreview>(screen, "Preview").TryBuy(0);

        Assert.Equal(soldOut, Asset<BoolEvent>("SelectedConsumableSoldOut").value);
        Assert.Equal(soldOut ? Array.Empty<string>() : new[] { "purchaseconsumableliveop" }, Commands);
        Assert.Equal(soldOut ? 0 : 10, Entry("ammo_pumpkin").m_Count.value);
    }

    /// <summary>
    /// A live event needs an offer to be on sale, so an empty container means sold out. A
    /// consumable with no live event stays on sale even when the container is null.
    /// </summary>
    [Fact]
    public void ALiveEventWithoutAnyOfferInTheContainerIsSoldOut()
    {
        Asset<VarnexOfferDataContainer>("LiveopOffers").Initialize(Array.Empty<VarnexOfferData>());

        Assert.True(ConsumablesPreview.IsSoldOut(Asset<VarnexOfferDataContainer>("LiveopOffers"), ELiveOpType.Halloween, Now));
        Assert.False(ConsumablesPreview.IsSoldOut(null, ELiveOpType.None, Now));
    }

    [Fact]
    public void EveryTierOfEveryConsumableShowsThreePacks()
    {
        var screen = Screen();
        var preview = Part<ConsumablesPreview>(screen, "Preview");
        foreach (var entry in m_States.data)
        {
            var rows = ((MetaContainer)Asset<MetaObjectContainer>("ConsumablePrices").Find(entry.id)!.value!).lenght;
            for (int tier = 0; tier < rows; tier++)
            {
                // No frame is stepped between the writes and the checks, so the preview has to
                // refresh as soon as the tier or the selection is written.
                entry.m_Tier.value = tier;
                Asset<ConsumableDataEvent>("SelectedConsumable").value = entry;
                Assert.All(preview.buyCounts, count => Assert.True(count > 0, $"{entry.id} tier {tier} has an empty pack"));
                Assert.All(Enumerable.Range(0, 3), p => Assert.StartsWith("x", Part<Text>(screen, $"Preview/Packs/Pack{p}/Count").text, StringComparison.Ordinal));
            }
        }
    }

    [Theory]
    [InlineData("", "ammo_standard")]
    [InlineData("ammo_ap", "ammo_ap")]
    public void TheEquippedConsumableOrElseTheFirstIsSelected(string equipped, string selected)
    {
        // Written before the opening, because the initial selection is made then. An empty id
        // means nothing is equipped and leads to the first row.
        Asset<StringEvent>("EquippedAmmo").value = equipped;
        Screen();

        Assert.Equal(selected, Selected?.id);
    }

    [Fact]
    public void EquipOnTheEquippedOneTakesItOffAndTheSameTabAgainDoesNotRebuild()
    {
        Asset<StringEvent>("EquippedMeds").value = "meds_kit";
        var screen = Screen(1);
        var window = screen.GetComponent<ConsumablesWindow>()!;
        // Taken after the opening, so the comparisons below cover later rebuilds alone. Writing
        // tab 1 again must not add one, and moving to tab 2 adds exactly one.
        int builds = window.builds;
        var unequipSounds = Counter(Asset<SOEvent>("ConsumableUnequipSound"));
        Assert.Equal("meds_kit", Selected?.id);
        Assert.Equal(0, Asset<IntEvent>("ConsumableEquipPhrase").value);

        // The selected kit is the equipped one, so the toggle takes it off: the equipped id
        // becomes empty, the phrase index goes from 0 to 1, and the command says equip false.
        Part<ConsumablesEquip>(screen, "Equip").ToggleEquip();

        Assert.Equal((string.Empty, 1, 1), (Asset<StringEvent>("EquippedMeds").value, unequipSounds(), Asset<IntEvent>("ConsumableEquipPhrase").value));
        Assert.Equal(new[] { "equipconsumable" }, Commands);
        Assert.Equal("{\"id\":\"meds_kit\",\"type\":1,\"equip\":false}", Payload(0));
        Asset<IntEvent>("ConsumableTab").value = 1;
        Step();
        Assert.Equal(builds, window.builds);
        Asset<IntEvent>("ConsumableTab").value = 2;
        Step();
        Assert.Equal(builds + 1, window.builds);
    }

    /// <summary>
    /// A row shows either a name or a camouflage icon: camo_none has the name and a hidden icon,
    /// camo_forest the icon and an empty name. The colour tag wraps the count at 0, while 3 stays
    /// plain text.
    /// </summary>
    [Fact]
    public void AUniversalCamouflageRowIsNamedWithoutAnIconAndAZeroCountShowsInTheZeroColour()
    {
        Entry("camo_none").m_Count.value = 0;
        Entry("camo_forest").m_Count.value = 3;
        var screen = Screen(2);
        var rows = Rows(screen);

        var universal = rows.Single(r => r.save?.id == "camo_none");
        var forest = rows.Single(r => r.save?.id == "camo_forest");
        Assert.Equal("Universal", universal.transform.Find("Name")!.sceneObject.GetComponent<Text>()!.text);
        Assert.False(universal.transform.Find("CamouflageIcon")!.sceneObject.activeSelf);
        Assert.Equal(string.Empty, forest.transform.Find("Name")!.sceneObject.GetComponent<Text>()!.text);
        Assert.True(forest.transform.Find("CamouflageIcon")!.sceneObject.activeSelf);
        Assert.Equal("<color=#E3554CFF>x0</color>", universal.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal("x3", forest.transform.Find("Count")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void APlayerListShorterThanTheConfigurationShowsTheRowsWithAPartnerAndLogsTheRest()
    {
        // The shortened list is set and split before the screen opens. The configuration still has
        // three mre entries, so the one at index 2, counted from 0, finds no partner and is logged
        // while the other two get their rows.
        m_States.Initialize(m_States.data.Where(e => e.id != "mre_energy").ToArray());
        m_States.Split();
        // Capture starts before the opening, since the error is logged during the build.
        using var log = Log.Capture();
        var screen = Screen(3);

        Assert.Equal(new[] { "mre_ration", "mre_field" }, Rows(screen).Select(r => r.save!.id));
        Assert.Contains(log.Errors, l => l.message.Contains("mre configuration entry 2 has no player entry", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refill choice is sent on the frame after the toggle changes, so the two changes of a
    /// switch, Small going off and Large going on, end in one command. The value sent is the
    /// toggle's index, 0 to 2, or -1 when none is on. The payload names the new choice, whereas the
    /// delta gives the difference: from 0 to 2 is 2.
    /// </summary>
    [Fact]
    public void SmallThenLargeInOneFrameSendsOneRefillOfTwoOnTheNextFrame()
    {
        var screen = Screen();
        Show("ammo_standard");
        var toggles = Part<ConsumablesRefillSelect>(screen, "Refill").GetComponentsInChildren<Toggle>();
        toggles[0].isOn = true;
        Step();
        Assert.Equal(new[] { "equipconsumable" }, Commands);
        Assert.Equal("{\"id\":\"ammo_standard\",\"type\":0,\"equip\":false,\"auto\":0}", Payload(0));

        // the group turns Small off as Large goes on
        toggles[2].isOn = true;
        Assert.Empty(Commands.Skip(1));
        Step();

        Assert.Equal(2, Commands.Length);
        Assert.Equal("{\"id\":\"ammo_standard\",\"type\":0,\"equip\":false,\"auto\":2}", Payload(1));
        Assert.Equal("{\"ammo\":{\"ammo_standard.auto\":2}}", Delta(1));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));

        // Switching off the one active toggle is a choice too: it is sent as -1 and stored as
        // None.
        toggles[2].isOn = false;
        Step();
        Assert.Equal("{\"id\":\"ammo_standard\",\"type\":0,\"equip\":false,\"auto\":-1}", Payload(2));
        Assert.Equal(ESelectedRefill.None, Entry("ammo_standard").m_Refill.value);
    }

    [Fact]
    public void AConsumableWithoutARefillShowsNoToggleOnAndARefillADocumentWritesIsShownButNotSentBack()
    {
        // Set on the entry before the screen opens, so it stands for a stored choice and not for a
        // click by the player.
        Entry("meds_kit").m_Refill.value = ESelectedRefill.Small;
        var screen = Screen(1);
        Show("meds_bandage");
        var toggles = Part<ConsumablesRefillSelect>(screen, "Refill").GetComponentsInChildren<Toggle>();
        Assert.All(toggles, t => Assert.False(t.isOn));

        Show("meds_kit");
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.isOn));
        // documents write the refill again, then another one (an answer of an earlier choice arriving late)
        Entry("meds_kit").m_Refill.value = ESelectedRefill.Small;
        Entry("meds_kit").m_Refill.value = ESelectedRefill.Large;
        // A choice by the player would be sent on the next frame, so two frames are enough for a
        // wrongly echoed one to appear. Toggles moved by a change of the entry must leave the
        // command list empty.
        Step(2);

        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        Assert.Empty(Commands);
    }
}

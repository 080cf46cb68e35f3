/*
 * Runs consumable components over shared configuration assets. A test writes starting values into
 * the save entries and event assets, then uses Add to wire a component to those same assets and
 * activate it. Activation, a changed value or a raised event makes the component work, and the
 * assertions read the results back from the assets. Order matters: values meant for a component's
 * start are set before Add, and listeners are added before the event that drives them changes.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.Menu.Inventory;
using Game.Tests.UI;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Menu.Consumables;

/// <summary>
/// The consumable components outside the screen, over the repository's content: the refill reset at menu start, the
/// tier-up flags from a document, the displays of a followed consumable, its use and the in-battle refill.
/// </summary>
public sealed class ConsumableStateTests : InventoryScreenTest
{
    private readonly ConsumableStates m_States;

    public ConsumableStateTests() => m_States = Asset<ConsumableStates>("ConsumableSaves");

    private ConsumableData Entry(string id) => m_States.data.Single(e => e.id == id);

    private EnumValue Key(string enumType, int value) => new(Asset<EnumType>(enumType), value);

    /// <summary>
    /// The object stays inactive while wire fills the fields, so the component first becomes active
    /// with its references in place; activating it earlier would start it on unset fields. The step
    /// afterwards lets a frame pass before the caller asserts.
    /// </summary>
    private T Add<T>(Action<T> wire) where T : SceneComponent
    {
        var obj = UiKit.Inactive(typeof(T).Name);
        var component = obj.AddComponent<T>();
        wire(component);
        obj.SetActive(true);
        Step();
        return component;
    }

    private ConsumablesRefillClear RefillClear() => Add<ConsumablesRefillClear>(c => c.Set("m_LiveOpOffers", Asset<VarnexOfferDataContainer>("LiveopOffers"))
        .Set("m_ConsumablesSave", m_States).Set("m_PreventRefillSend", Asset<BoolEvent>("PreventRefillSend")).Set("m_Items", Asset<MetaObjectContainerContainer>("ConsumablesBase"))
        .Set("m_ItemTiers", Asset<MetaObjectContainerContainer>("ConsumableTiers")).Set("m_LiveopEnum", Key("ConsumableFields", 3)).Set("m_TierRequired", Key("ConsumableTierFields", 0)));

    /// <summary>
    /// Only the first case keeps the refill: the offer must be running and its end must lie ahead
    /// of Now. An end 60,000 behind drops the refill although the state still says running, and a
    /// finished state drops it although the end is ahead.
    /// </summary>
    public static TheoryData<OfferState, long, bool> HalloweenOffers => new()
    {
        { OfferState.Running, Now + 60_000, true },
        { OfferState.Running, Now - 60_000, false },
        { OfferState.Finished, Now + 60_000, false },
    };

    [Theory]
    [MemberData(nameof(HalloweenOffers))]
    public void AtMenuStartAnEndedEventDropsItsRefillWithOneCommandADueTierDropsItLocallyAndOthersKeepTheirs(OfferState state, long end, bool kept)
    {
        var offer = Asset<VarnexOfferDataContainer>("LiveopOffers").data.Single(o => o.type == ELiveOpType.Halloween);
        (offer.state, offer.endTimestamp.value) = (state, end);
        Entry("ammo_pumpkin").m_Refill.value = ESelectedRefill.Small;
        // due: 250 bought of 200 needed; not due: 24 of 60
        (Entry("ammo_standard").m_Refill.value, Entry("ammo_standard").m_PurchasedCount.value) = (ESelectedRefill.Medium, 250);
        (Entry("ammo_ap").m_Refill.value, Entry("ammo_ap").m_PurchasedCount.value, Entry("ammo_ap").m_Tier.value) = (ESelectedRefill.Large, 24, 1);

        // The entries are prepared before this call because adding the component is what performs
        // the reset.
        RefillClear();

        Assert.Equal(kept ? ESelectedRefill.Small : ESelectedRefill.None, Entry("ammo_pumpkin").m_Refill.value);
        // The ended cases drop two refills but expect one command: ammo_standard loses its refill
        // in each case without adding a command of its own.
        Assert.Equal(kept ? Array.Empty<string>() : new[] { "equipconsumable" }, Commands);
        if (!kept)
            Assert.Equal("{\"ammo\":{\"ammo_pumpkin.auto\":-1}}", Delta(0));
        Assert.Equal((ESelectedRefill.None, true), (Entry("ammo_standard").m_Refill.value, Entry("ammo_standard").m_TierupAvailable.value));
        Assert.Equal(ESelectedRefill.Large, Entry("ammo_ap").m_Refill.value);
    }

    [Fact]
    public void PlayerEntriesWithoutAConfigurationPartnerAreSkippedAndLogged()
    {
        var mre = Asset<MetaObjectContainer>("ConsumablesMre");
        // Keeping only the first two entries leaves mre_energy in the save without a partner; the
        // tier lists are cut the same way below.
        mre.Initialize(mre.data[..2]);
        var tiers = Asset<MetaObjectContainer>("ConsumableTiersMre");
        tiers.Initialize(tiers.data[..2]);
        Entry("mre_energy").m_Refill.value = ESelectedRefill.Small;
        Entry("mre_energy").m_PurchasedCount.value = 1000;
        using var log = Log.Capture();

        RefillClear();
        var recheck = Add<InitialConsumableTierupAvailable>(c => c.Set("m_ConsumablesSave", m_States)
            .Set("m_ItemTiers", Asset<MetaObjectContainerContainer>("ConsumableTiers")).Set("m_TierEnum", Key("ConsumableTierFields", 0)));
        // No received-data event is wired to this component, so the check is called directly.
        recheck.Recheck();

        // A skipped entry stays as it was: the refill is not cleared and the flag is not raised,
        // even with 1000 purchases.
        Assert.Equal((ESelectedRefill.Small, false), (Entry("mre_energy").m_Refill.value, Entry("mre_energy").m_TierupAvailable.value));
        Assert.Contains(log.Errors, l => l.message.Contains("the mre entry mre_energy has no configuration; skipped", StringComparison.Ordinal));
        Assert.Contains(log.Errors, l => l.message.Contains("the mre entry mre_energy has no tier list; skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void ADocumentRechecksEveryTierUpFlagAndEachTypesFlagFollows()
    {
        var received = Asset<BoolEvent>("ReceivedPlayerData");
        received.value = false;
        Add<InitialConsumableTierupAvailable>(c => c.Set("m_PlayerDataReceived", received).Set("m_ConsumablesSave", m_States)
            .Set("m_ItemTiers", Asset<MetaObjectContainerContainer>("ConsumableTiers")).Set("m_TierEnum", Key("ConsumableTierFields", 0)));
        Add<ConsumableTierupAvailable>(c => c.Set("m_ConsumablesSave", m_States).Set("m_Available", Asset<BoolEventContainer>("ConsumableTierupsByType")));
        Entry("meds_kit").m_PurchasedCount.value = 5;
        // at its last tier a consumable has none due, whatever it bought
        (Entry("mre_field").m_Tier.value, Entry("mre_field").m_PurchasedCount.value) = (1, 999);

        // Both listeners are in place by now, so this one assignment runs the whole chain: the
        // entries' flags are rechecked and the flags by type follow them, with no frame step
        // before the assertions.
        received.value = true;

        Assert.True(Entry("meds_kit").m_TierupAvailable.value);
        Assert.False(Entry("mre_field").m_TierupAvailable.value);
        Assert.Equal(new[] { false, true, false, false }, Asset<BoolEventContainer>("ConsumableTierupsByType").data.Select(f => f.value));
        // Index 1 is the meds flag. Lowering the entry's own flag must lower it too, without
        // another document arriving.
        Entry("meds_kit").m_TierupAvailable.value = false;
        Assert.False(Asset<BoolEventContainer>("ConsumableTierupsByType")[1].value);
    }

    [Fact]
    public void AnIdMatchingNoEntryShowsTheZeroIconNoNameAndACountOfZero()
    {
        var zero = Sprite.Create(new Texture2D(2, 2));
        var id = Asset<StringEvent>("EquippedAmmo");
        // The unmatched id is set before the components are added, so the first assertions cover
        // what they show at their start, not their reaction to a changed id.
        id.value = "ammo_none_such";
        var count = Add<ConsumableActiveCount>(c => c.Set("m_SelectedId", id).Set("m_ConsumableStates", m_States).Set("m_ZeroColor", Asset<ColorVariable>("ConsumableZeroColor"))
            .Set("m_NonZeroColor", Asset<ColorVariable>("ConsumableCountColor")).Set("m_Count", Asset<IntEvent>("ActiveAmmoCount")).Set("m_Color", Asset<ColorEvent>("ActiveAmmoCountColor")));
        Add<ConsumableActiveIcon>(c => c.Set("m_SelectedId", id).Set("m_ConsumableStates", m_States).Set("m_ZeroIcon", zero)
            .Set("m_Items", Asset<MetaObjectContainer>("ConsumablesAmmo")).Set("m_IconEnum", Key("ConsumableFields", 2)).Set("m_ActiveSprite", Asset<SpriteEvent>("ActiveAmmoIcon")));
        Asset<StringEvent>("ActiveAmmoName").value = "stale";
        Add<ConsumableActiveName>(c => c.Set("m_SelectedId", id).Set("m_ConsumableStates", m_States).Set("m_ActiveName", Asset<StringEvent>("ActiveAmmoName")));

        Assert.Null(count.activeData);
        Assert.Equal(0, Asset<IntEvent>("ActiveAmmoCount").value);
        Assert.Equal(Asset<ColorVariable>("ConsumableZeroColor").m_Value, Asset<ColorEvent>("ActiveAmmoCountColor").value);
        Assert.Same(zero, Asset<SpriteEvent>("ActiveAmmoIcon").value);
        Assert.Equal(string.Empty, Asset<StringEvent>("ActiveAmmoName").value);

        Entry("ammo_ap").m_Count.value = 7;
        // The displays follow the id at once: no step separates this assignment from the
        // assertions.
        id.value = "ammo_ap";
        Assert.Equal((7, "ammo_ap"), (Asset<IntEvent>("ActiveAmmoCount").value, Asset<StringEvent>("ActiveAmmoName").value));
        Assert.Equal(Asset<ColorVariable>("ConsumableCountColor").m_Value, Asset<ColorEvent>("ActiveAmmoCountColor").value);
    }

    private void RefillPrice(string id, long gold, long diamond, long count)
    {
        var fields = Asset<EnumType>("ConsumableRefillFields");
        // The path goes from the consumable's price list to its first tier, then to the row of the
        // small pack. The values are overwritten inside the loaded asset, so this has to run
        // before the kit is used.
        var row = (EnumLinkedContainer)((MetaContainer)((MetaContainer)Asset<MetaObjectContainer>("ConsumableRefillPrices").Find(id)!.value!)[0]!)[(int)ESelectedRefill.Small]!;
        ((LongValue)row.Get(fields, 0)!).value = gold;
        ((LongValue)row.Get(fields, 1)!).value = diamond;
        ((LongValue)row.Get(fields, 2)!).value = count;
    }

    /// <summary>
    /// Wires the refill and the consuming component to the same selected-id event, so the kit that
    /// is used is also the one refilled. The match flag is returned unset, because the caller
    /// decides whether and when the match runs.
    /// </summary>
    private (ConsumablesConsume Consume, BoolEvent Match) InBattle(string id)
    {
        var match = Asset<BoolEvent>("MatchInProgress");
        var equipped = Asset<StringEvent>("EquippedMeds");
        equipped.value = id;
        Add<ConsumableInBattleRefill>(c => c.Set("m_SelectedId", equipped).Set("m_ConsumableStates", m_States).Set("m_MatchRunning", match)
            .Set("m_TierCosts", Asset<MetaObjectContainer>("ConsumableRefillPrices")).Set("m_Currencies", Asset<LongSOEventContainer>("Currencies"))
            .Set("m_GoldEnum", Key("ConsumableRefillFields", 0)).Set("m_DiamondsEnum", Key("ConsumableRefillFields", 1)).Set("m_CountEnum", Key("ConsumableRefillFields", 2)));
        var consume = Add<ConsumablesConsume>(c => c.Set("m_Trigger", Asset<SOEvent>("ConsumeMeds")).Set("m_Id", equipped).Set("m_States", m_States));
        return (consume, match);
    }

    /// <summary>
    /// A gold price of 0 counts as no gold offer, so the first row pays 5 of its 10 diamonds. In
    /// the second, 50 gold against 100 and 3 diamonds against 5 buy nothing, and the count ends at
    /// 0. In the third, exactly 100 gold is enough and the diamonds stay untouched. In the last, 99
    /// gold is one short, so diamonds pay and 10 - 5 leaves 5.
    /// </summary>
    public static TheoryData<long, long, long, long, long, long, long> Refills => new()
    {
        // gold price, diamond price, gold, diamonds → gold, diamonds and count after the last kit
        { 0, 5, 1000, 10, 1000, 5, 3 },
        { 100, 5, 50, 3, 50, 3, 0 },
        { 100, 5, 100, 10, 0, 10, 3 },
        { 100, 5, 99, 10, 99, 5, 3 },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void UsingTheLastKitInAMatchBuysTheRefillInGoldWhenAffordableElseInDiamonds(long goldPrice, long diamondPrice, long gold, long diamonds,
        long goldAfter, long diamondsAfter, long count)
    {
        RefillPrice("meds_bandage", goldPrice, diamondPrice, 3);
        var bandage = Entry("meds_bandage");
        (bandage.m_Count.value, bandage.m_Refill.value, bandage.m_PurchasedCount.value) = (1, ESelectedRefill.Small, 2);
        (Asset<LongEvent>("Gold").value, Asset<LongEvent>("Diamond").value) = (gold, diamonds);
        var (_, match) = InBattle("meds_bandage");
        match.value = true;

        Asset<SOEvent>("ConsumeMeds").Raise();

        // A refill also counts as a purchase: 2 before plus the pack of 3 gives 5, while without a
        // buy the total stays 2.
        Assert.Equal((goldAfter, diamondsAfter, count, 2 + count), (Asset<LongEvent>("Gold").value, Asset<LongEvent>("Diamond").value, bandage.m_Count.value, bandage.m_PurchasedCount.value));
        Assert.Empty(Commands);
    }

    [Fact]
    public void OutsideAMatchTheLastKitIsNotRefilledAndAtZeroNothingIsUsed()
    {
        var bandage = Entry("meds_bandage");
        (bandage.m_Count.value, bandage.m_Refill.value) = (1, ESelectedRefill.Small);
        Asset<LongEvent>("Gold").value = 10000;
        var (consume, match) = InBattle("meds_bandage");
        match.value = false;

        consume.TryConsume();
        // The second use finds the count at 0 and must leave it there instead of taking it to -1.
        consume.TryConsume();

        Assert.Equal((0L, 10000L), (bandage.m_Count.value, Asset<LongEvent>("Gold").value));
        // the match starting with the kits used up refills them
        match.value = true;
        // Price and pack size come from the content here, so only a positive count is asserted.
        Assert.True(bandage.m_Count.value > 0);
    }
}

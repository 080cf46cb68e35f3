/*
 * Tests three previews that show one item by its id and sell it: the weapon screen's own panel,
 * and an armour and a live-event preview that Preview builds around a copy of that panel's price
 * button. A test sets purchase states and offers, creates the preview and then writes an id to a
 * string channel, PreviewedWeapon for the panel and m_Id for the built ones. That write makes the
 * preview look up the price and show or hide its button, and TryBuy spends the balance and sends
 * the commands. States have to be set before the id is written, because the weapon panel ignores a
 * repeated id.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.VarnexOffers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Menu.Inventory;

/// <summary>The purchase previews: the weapon screen's panel, an armour preview and the live-event preview, over the recording fake library.</summary>
public sealed class PurchasePreviewTests : InventoryScreenTest
{
    /// <summary>
    /// Separate from PreviewedWeapon, so a test's id reaches the built preview and not the weapon
    /// panel on the same screen.
    /// </summary>
    private readonly StringEvent m_Id = ConfigAsset.Create<StringEvent>("PreviewedItemForTest");

    public PurchasePreviewTests()
    {
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 200;
        Asset<LongEvent>("Pumpkin").value = 500;
        Asset<LongEvent>("Snowmen").value = 500;
    }

    /// <summary>
    /// Reads the object's own switch, not that of its parents, so a child of a hidden object can
    /// still count as shown.
    /// </summary>
    private static bool Shown(SceneObject screen, string path) => Child(screen, path).activeSelf;

    /// <summary>
    /// Reads the text even while the button is hidden; the locked weapon's price is checked that
    /// way.
    /// </summary>
    private static string? Price(SceneObject buy) => buy.transform.Find("Price")!.sceneObject.GetComponent<Engine.UI.Text>()!.text;

    [Fact]
    public void TheWeaponPanelSellsAnUnlockedWeaponShowsALockedOneAsLockedAndIgnoresTheSameIdTwice()
    {
        Purchase("WeaponStates", ("usa_rifle_04", EPurchaseState.Unlocked));
        var screen = Open("Menu/Inventory/Weapons");
        var previewed = Asset<StringEvent>("PreviewedWeapon");

        previewed.value = "usa_rifle_04";
        Assert.True(Shown(screen, "Preview/Buy") && !Shown(screen, "Preview/Locked"));
        Assert.Equal("150", Price(Child(screen, "Preview/Buy")));
        Assert.Equal("Rank 8", Child(screen, "Preview/Required").GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal("+15% experience", Child(screen, "Preview/PremiumEffect").GetComponent<Engine.UI.Text>()!.text);

        // a click on a locked tile names it to the panel
        var list = Child(screen, "List").GetComponent<WeaponContainerDisplay>()!;
        // The list has to show Germany before its tiles can be found by name. The full type name
        // is needed because this channel is a different StringEvent from the one used for ids
        // here.
        Asset<Fennick.Configs.DataTypes.Events.StringEvent>("WeaponNation").value = "Germany";
        // The tile writes its weapon's name to PreviewedWeapon, and the panel reacts to that
        // channel, so tile and panel don't need to know each other.
        list.displays.Single(d => d.weaponName == "germany_rifle_02").Preview();
        Assert.Equal("germany_rifle_02", previewed.value);
        Assert.True(!Shown(screen, "Preview/Buy") && Shown(screen, "Preview/Locked"));
        Assert.False(Shown(screen, "Preview/PremiumEffect"));
        Assert.Equal("2 000", Price(Child(screen, "Preview/Buy")));

        // the same id again changes nothing, even with the weapon on sale since
        Purchase("WeaponStates", ("germany_rifle_02", EPurchaseState.Unlocked));
        previewed.value = "germany_rifle_02";
        Assert.False(Shown(screen, "Preview/Buy"));
        Assert.Empty(Commands);
    }

    /// <summary>
    /// The panel clears the new mark with a command of its own before it buys: -2 from NewUnlocked
    /// to Unlocked, then 1 to Purchased. The order matters, because the purchase's change counts
    /// from Unlocked.
    /// </summary>
    [Fact]
    public void BuyingANewWeaponFromThePanelSendsRemoveNewThenPurchaseAndHidesTheButton()
    {
        Purchase("WeaponStates", ("usa_rifle_03", EPurchaseState.Unlocked));
        var screen = Open("Menu/Inventory/Weapons");
        // the tile's own check already ran: unlocked anew while shown
        State("WeaponStates", "usa_rifle_03").SetPurchaseState((int)EPurchaseState.NewUnlocked);
        Asset<StringEvent>("PreviewedWeapon").value = "usa_rifle_03";

        Child(screen, "Preview").GetComponent<WeaponPreview>()!.TryBuy();
        // A second click on a weapon already bought has to do nothing: two commands remain in
        // total and 8000 gold is taken once, leaving 2000 of 10 000.
        Child(screen, "Preview").GetComponent<WeaponPreview>()!.TryBuy();

        Assert.Equal(new[] { "removenew", "purchase" }, Commands);
        Assert.Equal("{\"weapons\":{\"usa_rifle_03.pst\":-2}}", Delta(0));
        Assert.Equal("{\"gold\":-8000,\"weapons\":{\"usa_rifle_03.pst\":1}}", Delta(1));
        Assert.Equal(2000, Asset<LongEvent>("Gold").value);
        Assert.False(Shown(screen, "Preview/Buy"), "a bought weapon stays on sale");
    }

    /// <summary>A preview object below the weapon screen, with a copy of its price button, wired and then shown.</summary>
    private T Preview<T>(Action<T> wire) where T : BaseItemPreview
    {
        var screen = Open("Menu/Inventory/Weapons");
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        holder.transform.SetParent(screen.transform, false);
        var buy = SceneObject.Instantiate(Child(screen, "Preview/Buy"), holder.transform);
        buy.name = "Buy";
        var locked = new SceneObject("Locked");
        locked.transform.SetParent(holder.transform, false);
        var preview = holder.AddComponent<T>();
        preview.Set("m_ItemId", m_Id).Set("m_BuyableDisplay", buy.GetComponent<BuyableDisplay>());
        if (preview is not LiveopItemPreview)
            preview.Set("m_Locked", locked);
        wire(preview);
        holder.SetActive(true);
        return preview;
    }

    /// <summary>
    /// The nation index selects the armour list in which an id is looked up; 0 is the USA.
    /// </summary>
    private ItemPreviewDisplay ArmourPreview(int nation)
    {
        var nationIndex = ConfigAsset.Create<IntEvent>();
        nationIndex.value = nation;
        return Preview<ItemPreviewDisplay>(p => p.Set("m_ItemStateContainer", Asset<ItemStateContainer>("ArmorStates"))
            .Set("m_PlayerEquipmentEvents", Asset<PlayerEquippedItemObjectEvents>("PlayerEquipment")).Set("m_ItemType", EItemType.armor)
            .Set("m_Meta", Asset<MetaObjectContainerContainer>("AllArmor")).Set("m_UpgradeNationIndex", nationIndex)
            .Set("m_Enums", new ItemPreviewDisplay.EnumValues
            {
                m_Icon = new EnumValue(Asset<EnumType>("ItemDisplayFields"), 1),
                m_Gold = new EnumValue(Asset<EnumType>("ItemDisplayFields"), 6),
                m_Diamond = new EnumValue(Asset<EnumType>("ItemDisplayFields"), 7),
                m_Rank = new EnumValue(Asset<EnumType>("ItemDisplayFields"), 4),
            }));
    }

    /// <summary>
    /// The two rows differ in the nation's equipped name alone, so it is this channel that decides
    /// whether an equip follows the purchase. With usa_armor_01 named there, the new armour is
    /// bought and the old one stays on.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "purchase", "equip" })]
    [InlineData("usa_armor_01", new[] { "purchase" })]
    public void AnArmourBoughtFromItsPreviewIsEquippedOnlyWhenTheNationHasNone(string equipped, string[] sent)
    {
        Purchase("ArmorStates", ("usa_armor_02", EPurchaseState.Unlocked));
        Asset<StringEvent>("USAEquippedArmorName").value = equipped;
        var preview = ArmourPreview(0);

        m_Id.value = "usa_armor_02";
        Assert.True(preview.buyButton!.sceneObject.activeSelf);
        preview.TryBuy();

        Assert.Equal(sent, Commands);
        Assert.Equal("{\"gold\":-1500,\"armor\":{\"usa_armor_02.pst\":1}}", Delta(0));
        // Taken from the expected commands, so that the flag, the name and the second delta are
        // checked against the same case.
        bool equips = sent.Length == 2;
        Assert.Equal(equips, State("ArmorStates", "usa_armor_02").CheckFlag(EItemState.Equipped));
        Assert.Equal(equips ? "usa_armor_02" : equipped, Asset<StringEvent>("USAEquippedArmorName").value);
        if (equips)
            Assert.Equal("{\"equipped\":{\"USA.armor\":\"usa_armor_02\"}}", Delta(1));
    }

    /// <summary>
    /// The preview looks in the USA's list, which doesn't hold ussr_armor_03. It then keeps the
    /// previous item and its price of 1 500 instead of going blank.
    /// </summary>
    [Fact]
    public void AnIdTheNationDoesNotListLeavesTheArmourPreviewAsItWas()
    {
        Purchase("ArmorStates", ("usa_armor_02", EPurchaseState.Unlocked));
        var preview = ArmourPreview(0);
        m_Id.value = "usa_armor_02";

        m_Id.value = "ussr_armor_03";

        Assert.Equal("1 500", Price(preview.buyButton!.sceneObject));
        Assert.Empty(Commands);
    }

    /// <summary>
    /// Sets both things a sale depends on: the offer's state, and an end time that still lies
    /// ahead.
    /// </summary>
    private static void Offer(VarnexOfferData offer, OfferState state, long end)
    {
        offer.state = state;
        offer.endTimestamp.value = end;
    }

    /// <summary>
    /// Any type other than helmets is given the armour states, so testing another kind needs its
    /// container added here.
    /// </summary>
    private LiveopItemPreview LiveopPreview(EItemType type, EItemState? _ = null) => Preview<LiveopItemPreview>(p => p
        .Set("m_ItemStateContainer", Asset<ItemStateContainer>(type == EItemType.helmets ? "HelmetStates" : "ArmorStates"))
        .Set("m_LiveopShopItems", Asset<MetaObjectContainerContainer>("LiveopShops")).Set("m_Liveops", Asset<VarnexOfferDataContainer>("LiveopOffers"))
        .Set("m_ItemType", type)
        .Set("m_Enums", new LiveopItemPreview.EnumValues
        {
            m_Id = new EnumValue(Asset<EnumType>("LiveopShopFields"), 0),
            m_Type = new EnumValue(Asset<EnumType>("LiveopShopFields"), 1),
            m_Currency = new EnumValue(Asset<EnumType>("LiveopShopFields"), 2),
            m_Cost = new EnumValue(Asset<EnumType>("LiveopShopFields"), 3),
        }));

    /// <summary>
    /// Both offers run, so the event can't be told from the offers alone; it has to come from the
    /// shop list in which the item was found. The price is paid in that event's currency, and 500 -
    /// 300 leaves 200 pumpkins.
    /// </summary>
    [Fact]
    public void WithBothEventsRunningTheItemIsBoughtInTheEventWhoseListPricedIt()
    {
        Offer(Asset<VarnexOfferData>("HalloweenOffer"), OfferState.Running, Now + 60_000);
        Offer(Asset<VarnexOfferData>("ChristmasOffer"), OfferState.Running, Now + 60_000);
        Purchase("HelmetStates", ("usa_helmet_03", EPurchaseState.Unlocked));
        var preview = LiveopPreview(EItemType.helmets);

        m_Id.value = "usa_helmet_03";
        Assert.True(preview.buyButton!.sceneObject.activeSelf);
        preview.TryBuy();

        Assert.Equal(new[] { "purchaseliveop" }, Commands);
        // the last running offer is Christmas, but the helmet and its price come from the Halloween shop
        Assert.Contains("\"liveop\": 1", Fake.Sends[0].Payload, StringComparison.Ordinal);
        Assert.Equal(ELiveOpType.Halloween, preview.liveopType);
        Assert.Equal("{\"pmp\":-300,\"helmets\":{\"usa_helmet_03.pst\":1}}", Delta(0));
        Assert.Equal(200, Asset<LongEvent>("Pumpkin").value);
        Assert.False(preview.buyButton.sceneObject.activeSelf);
    }

    /// <summary>
    /// The first row fails because the helmet is already bought, the next two because of the
    /// offer's state although its end lies ahead, the last two because of the time. An offer ending
    /// exactly now counts as over.
    /// </summary>
    public static TheoryData<OfferState, long, EPurchaseState> NotForSale => new()
    {
        // state, end time after now, purchase state of the helmet
        { OfferState.Running, 60_000, EPurchaseState.Purchased },
        { OfferState.Finished, 60_000, EPurchaseState.Unlocked },
        { OfferState.Pending, 60_000, EPurchaseState.Unlocked },
        { OfferState.Running, 0, EPurchaseState.Unlocked },
        { OfferState.Running, -1, EPurchaseState.Unlocked },
    };

    [Theory]
    [MemberData(nameof(NotForSale))]
    public void ALiveEventItemBoughtOrWithoutARunningOfferHasNoBuyButton(OfferState state, long endAfterNow, EPurchaseState purchase)
    {
        Offer(Asset<VarnexOfferData>("HalloweenOffer"), state, Now + endAfterNow);
        Purchase("HelmetStates", ("usa_helmet_03", purchase));
        var preview = LiveopPreview(EItemType.helmets);

        m_Id.value = "usa_helmet_03";

        Assert.False(preview.buyButton!.sceneObject.activeSelf);
        // The button and liveopActive answer different questions: for a bought helmet the event
        // still counts as active while there is nothing to sell. In the other rows both are off.
        Assert.Equal(purchase == EPurchaseState.Purchased, preview.liveopActive);
    }
}

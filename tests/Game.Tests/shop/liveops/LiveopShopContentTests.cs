/*
 * Opens the real screens from the content and drives them through the named assets they share,
 * such as offers, pack flags, balances and item states. The constructor registers the offers to
 * their state flags, and Dispose undoes that before the base class cleans up. A test prepares an
 * event by running its offer and setting its pack flag, then steps until the templates have
 * appeared under the screen. Purchases are checked on both sides: the command payload that was
 * sent and the local balance, item state and buttons.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.VarnexOffers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Menu.Inventory;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Shop.Liveops;

/// <summary>
/// The repository's live-event content: the banner slot and the event tab load their event's templates from its pack,
/// the event shop sells for the event currency, and the diamond packs show the bonus of the prepared events only.
/// </summary>
public sealed class LiveopShopContentTests : InventoryScreenTest
{
    private readonly VarnexOfferDataContainer m_Offers;

    public LiveopShopContentTests()
    {
        m_Offers = Asset<VarnexOfferDataContainer>("LiveopOffers");
        // Without this registration a change of a pack flag would not reach the offer, and Prepare
        // relies on it doing so.
        foreach (var offer in m_Offers.data)
            offer.RegisterToStates();
    }

    public override void Dispose()
    {
        // Unregisters while the base class still holds the content, so no offer stays attached to
        // the state assets after the test.
        foreach (var offer in m_Offers.data)
            offer.UnregisterFromStates();
        base.Dispose();
    }

    /// <summary>
    /// State and end are written before UpdateRunning, which works from them. Called alone, this
    /// leaves an event running but not prepared as long as its pack flag is down.
    /// </summary>
    private VarnexOfferData Run(string offer, long end = Now + 3_600_000)
    {
        var data = Asset<VarnexOfferData>(offer);
        data.state = OfferState.Running;
        data.endTimestamp.value = end;
        data.UpdateRunning(Now);
        return data;
    }

    /// <summary>
    /// Asset names are built from the event name: "Halloween" gives "HalloweenOffer" and
    /// "HalloweenPackDownloaded".
    /// </summary>
    private void Prepare(string name)
    {
        Run(name + "Offer");
        Asset<BoolEvent>(name + "PackDownloaded").value = true;
        Assert.True(Asset<VarnexOfferData>(name + "Offer").isPrepared);
    }

    /// <summary>
    /// Templates arrive some steps after the screen opens, so this steps until the path exists, 30
    /// times at most, and then leaves the lookup to Child.
    /// </summary>
    private SceneObject Loaded(SceneObject root, string path)
    {
        for (int i = 0; i < 30 && root.transform.Find(path) == null; i++)
            Step();
        return Child(root, path);
    }

    private SceneObject Loaded(string key, string instance) => Loaded(Open(key), "Content/" + instance);

    [Fact]
    public void ThePreparedEventsBannerComesFromItsPackAndOpensItsShop()
    {
        // the slot is up before the event is prepared, as in the menu
        var slot = Open("Liveops/LiveopBanner");
        Assert.False(Child(slot, "Banner").activeSelf);
        Prepare("Halloween");
        var banner = Loaded(slot, "Banner/Content/HalloweenBanner(Clone)");
        Assert.True(banner.activeInHierarchy);
        var requested = Asset<IntEvent>("LiveopRequestedType");
        // The counter is taken just before the click, so it counts what the button raises and not
        // earlier changes.
        var opens = Counter(requested);
        banner.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal((1, (int)ELiveOpType.Halloween), (opens(), requested.value));
    }

    /// <summary>
    /// Inactive rows are left out of the search, and Single fails if the helmet is missing or
    /// listed twice among the visible ones.
    /// </summary>
    private VarnexOfferItemPurchase HelmetRow()
    {
        Prepare("Halloween");
        var shop = Loaded("Liveops/EventShop", "HalloweenShop(Clone)");
        Assert.False(Child(shop, "Roles").activeSelf);
        return Child(shop, "Helmets").GetComponentsInChildren<VarnexOfferItemPurchase>(false).Single(r => r.itemId == "usa_helmet_03");
    }

    /// <summary>
    /// The step is the distance to Purchased, since the backend adds it to the stored state: two
    /// from Locked, one from Unlocked.
    /// </summary>
    [Theory]
    [InlineData(EPurchaseState.Locked, 2)]
    [InlineData(EPurchaseState.Unlocked, 1)]
    public void AnItemBoughtForPumpkinsSendsTheStepItsStateMovedAndShowsBought(EPurchaseState before, int step)
    {
        // State and balance are set before the shop opens, so the row is built from them.
        Purchase("HelmetStates", ("usa_helmet_03", before));
        Asset<LongEvent>("Pumpkin").value = 500;
        var row = HelmetRow();
        Assert.Equal("300", Child(row.sceneObject, "Buy/Price").GetComponent<Text>()!.text);
        Assert.True(Shown(row, "Buy"));

        row.TryBuy();
        Assert.Equal(["purchaseliveop"], Commands);
        Assert.Contains("\"liveop\": 1", Fake.Sends[0].Payload, StringComparison.Ordinal);
        // The delta carries changes and not totals: the price of 300 goes out as -300, and the
        // balance of 500 becomes 200.
        Assert.Equal($"{{\"pmp\":-300,\"helmets\":{{\"usa_helmet_03.pst\":{step}}}}}", Delta(0));
        Assert.Equal(200, Asset<LongEvent>("Pumpkin").value);
        Assert.Equal((int)EPurchaseState.Purchased, State("HelmetStates", "usa_helmet_03").GetPurchaseState());
        Assert.Equal((false, true), (Shown(row, "Buy"), Shown(row, "Bought")));
    }

    [Fact]
    public void AfterTheEventsEndAnOpenShopSpendsAndSendsNothing()
    {
        Purchase("HelmetStates", ("usa_helmet_03", EPurchaseState.Unlocked));
        Asset<LongEvent>("Pumpkin").value = 500;
        var row = HelmetRow();
        // This is exactly the default end that Prepare gave the event. The offer is not refreshed
        // by the test, so the attempt to buy has to notice the end.
        Clock.now = Now + 3_600_000;
        row.TryBuy();
        Assert.Empty(Commands);
        Assert.Equal(500, Asset<LongEvent>("Pumpkin").value);
        Assert.False(Shown(row, "Buy"));
    }

    [Fact]
    public void TheDiamondPacksShowTheBonusOfThePreparedEventOnly()
    {
        Prepare("Halloween");
        // running, but its pack is not on the device yet
        Run("ChristmasOffer");
        Assert.False(Asset<VarnexOfferData>("ChristmasOffer").isPrepared);
        var fields = Asset<Fennick.Configs.EnumType>("ShopPackFields");
        // The product container is filled from the diamond packs before the shop opens, with
        // fields 0 and 1 of the pack layout as the keys to read.
        Fennick.IAppProductContainerFill.Fill(Asset<Fennick.Configs.IAP.IAPProductContainer>("IAPProducts"), [Asset<MetaObjectContainer>("DiamondPacks")],
            new Fennick.Configs.EnumValue(fields, 0), new Fennick.Configs.EnumValue(fields, 1));
        var shop = Open("Menu/Shop/ShopScreen");
        Child(shop, "DiamondPacks").SetActive(true);
        Step(10);
        var packs = Child(shop, "DiamondPacks/Content").GetComponentsInChildren<DiamondPurchaseItem>(false);
        Assert.NotEmpty(packs);
        foreach (var pack in packs)
        {
            var badges = Child(pack.sceneObject, "Badges");
            Assert.True(badges.activeSelf);
            // Inactive children are included, so a Christmas badge that was created but hidden
            // would fail this as well.
            var badge = Assert.Single(badges.GetComponentsInChildren<VarnexOfferSingleBonusPurchaseDisplay>(true));
            Assert.StartsWith("PumpkinBadge", badge.name, StringComparison.Ordinal);
        }
        var first = packs.Single(p => p.name.Length > 0 && p.sku == "diamonds_pack_1");
        Assert.Equal("+10", Child(first.sceneObject, "Badges").GetComponentInChildren<Text>()!.text);
    }
}

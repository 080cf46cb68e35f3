/*
 * Drives the helmet tiles of the equipment screen through buying, equipping, clearing the new mark
 * and finishing an upgrade, and checks the flags, balances and commands that follow. The
 * constructor puts balances and purchase states on shared assets; a test adjusts them, opens the
 * screen through Helmets, acts on a tile and reads Commands and Delta(n), the sent names and
 * payloads in sending order. What a tile should find when first shown has to be set before Helmets
 * is called, since showing a new item already sends a command. A change made afterwards tests a
 * tile that is already on screen.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

/// <summary>The equipment tiles' buy, equip, new-mark and upgrade flows on the repository's equipment screen.</summary>
public sealed class ItemTileTests : InventoryScreenTest
{
    public ItemTileTests()
    {
        // Enough for both purchases of the first test: 1200 gold for usa_helmet_02 leaves 8800,
        // and 60 diamonds for usa_helmet_03 fit into 100.
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 100;
        // a nation without a helmet, none of them new
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Unlocked), ("usa_helmet_02", EPurchaseState.Unlocked), ("usa_helmet_03", EPurchaseState.Unlocked));
    }

    private ItemContainerDisplay Helmets(out SceneObject screen)
    {
        screen = Open("Menu/Equipment/EquipmentScreen");
        return List(screen, "Helmet");
    }

    [Fact]
    public void TheFirstHelmetOfANationIsBoughtAndEquippedAndASecondOneOnlyBought()
    {
        var list = Helmets(out _);
        // The count is compared after both purchases and stays at 1, which shows that the second
        // purchase raised no ItemEquipped.
        var equips = Counter(Asset<SOEvent>("ItemEquipped"));

        Tile(list, "usa_helmet_02").TryBuy();

        Assert.Equal(new[] { "purchase", "equip" }, Commands);
        // The pst entry is the numeric change of the purchase state, not the new state: Unlocked
        // to Purchased is 1.
        Assert.Equal("{\"gold\":-1200,\"helmets\":{\"usa_helmet_02.pst\":1}}", Delta(0));
        Assert.Equal("{\"equipped\":{\"USA.helmets\":\"usa_helmet_02\"}}", Delta(1));
        Assert.Equal(1, equips());
        Assert.Equal(8800, Asset<LongEvent>("Gold").value);
        Assert.Equal(EItemState.Bought | EItemState.Equipped, State("HelmetStates", "usa_helmet_02").GetState());
        Assert.Equal("usa_helmet_02", Asset<StringEvent>("USAEquippedHelmetName").value);
        Assert.Equal("usa_helmet_02", Asset<MetaObjectEvent>("USAEquippedHelmets").value?.name);
        Assert.True(Shown(Tile(list, "usa_helmet_02"), "EquippedMark") && !Shown(Tile(list, "usa_helmet_02"), "Buy"));

        // The nation now has a helmet equipped, so this purchase is not followed by an equip
        // command and the new helmet ends as Bought without Equipped.
        Tile(list, "usa_helmet_03").TryBuy();

        Assert.Equal(new[] { "purchase", "equip", "purchase" }, Commands);
        Assert.Equal("{\"diamond\":-60,\"helmets\":{\"usa_helmet_03.pst\":1}}", Delta(2));
        Assert.Equal(1, equips());
        Assert.Equal(EItemState.Bought, State("HelmetStates", "usa_helmet_03").GetState());
    }

    [Fact]
    public void ABuyTheBalanceCannotPayStopsAtThePriceButton()
    {
        // One gold below the price of 1200, the closest balance that must still be refused.
        Asset<LongEvent>("Gold").value = 1199;
        var list = Helmets(out _);

        Tile(list, "usa_helmet_02").TryBuy();
        // Gives a command sent in a later frame the chance to appear before the list is checked
        // for being empty.
        Step(2);

        Assert.Empty(Commands);
        Assert.Equal(1199, Asset<LongEvent>("Gold").value);
        Assert.Equal(EItemState.Available, State("HelmetStates", "usa_helmet_02").GetState());
        Assert.IsType<NoFundsData>(Asset<PopupDataList>("PopupQueue").PeekFront());
    }

    /// <summary>
    /// The purchase covers both changes at once: NewUnlocked to Unlocked is -2, Unlocked to
    /// Purchased is 1, so the single delta holds -1. A separate removenew as well would count the
    /// first part twice.
    /// </summary>
    [Fact]
    public void ANewHelmetBoughtCarriesTheWholeStepInItsPurchaseAndSendsNoRemoveNew()
    {
        var list = Helmets(out _);
        // unlocked anew (a reward) while the tile is shown: the tile's new check already ran
        State("HelmetStates", "usa_helmet_02").SetPurchaseState((int)EPurchaseState.NewUnlocked);

        Tile(list, "usa_helmet_02").TryBuy();
        Step(2);

        Assert.Equal(new[] { "purchase", "equip" }, Commands);
        Assert.Equal("{\"gold\":-1200,\"helmets\":{\"usa_helmet_02.pst\":-1}}", Delta(0));
    }

    /// <summary>
    /// The stored flag and the tile's mark have different lifetimes: the state loses New as soon as
    /// removenew is sent, while showsNew stays true until the tile is hidden and shown again, so
    /// that the player gets to see the mark.
    /// </summary>
    [Fact]
    public void ANewPurchasedTileShownOnceClearsTheMarkOnTheBackendAtTheEndOfTheFrameAndKeepsShowingIt()
    {
        Purchase("HelmetStates", ("usa_helmet_02", EPurchaseState.NewPurchased));
        var list = Helmets(out var screen);
        var tile = Tile(list, "usa_helmet_02");

        Assert.Equal(new[] { "removenew" }, Commands);
        Assert.Equal("{\"helmets\":{\"usa_helmet_02.pst\":-2}}", Delta(0));
        Assert.Equal(EItemState.Bought, State("HelmetStates", "usa_helmet_02").GetState());
        Assert.True(tile.showsNew && Shown(tile, "New"), "the mark went with the flag");
        // Further frames with the mark still visible must not send the command a second time.
        Step(3);
        Assert.Single(Commands);

        // hidden and shown again: no mark, nothing sent
        var choice = Child(screen, "Tabs").GetComponent<NationContainerChoice>()!;
        choice.SetKind(1);
        choice.SetKind(0);
        Step(3);
        Assert.Single(Commands);
        Assert.False(tile.showsNew || Shown(tile, "New"));
    }

    [Fact]
    public void ATileShownWhileDisabledSendsNothingUntilItIsEnabled()
    {
        var list = Helmets(out _);
        var tile = Tile(list, "usa_helmet_03");
        // Disabled before the state becomes new, so the check started by SetDisplay below stays
        // pending. Enabling the tile and running one frame then sends the command, with -2 for
        // NewUnlocked to Unlocked.
        tile.enabled = false;
        Purchase("HelmetStates", ("usa_helmet_03", EPurchaseState.NewUnlocked));

        tile.SetDisplay(tile.item!, State("HelmetStates", "usa_helmet_03"));
        Step(3);
        Assert.Empty(Commands);

        tile.enabled = true;
        Step();
        Assert.Equal(new[] { "removenew" }, Commands);
        Assert.Equal("{\"helmets\":{\"usa_helmet_03.pst\":-2}}", Delta(0));
    }

    [Fact]
    public void EquippingTheEquippedItemSendsNothingAndAnotherOneSendsOneEquip()
    {
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Purchased), ("usa_helmet_02", EPurchaseState.Purchased));
        // The equipped helmet is recorded twice, as a flag on its state and as a name in the
        // nation's channel. Both are set here so that the screen opens on a consistent pair.
        State("HelmetStates", "usa_helmet_01").SetFlag(EItemState.Equipped);
        Asset<StringEvent>("USAEquippedHelmetName").value = "usa_helmet_01";
        var list = Helmets(out _);
        Assert.Equal(EItemState.Bought | EItemState.Equipped, State("HelmetStates", "usa_helmet_01").GetState());

        Tile(list, "usa_helmet_01").SetSelected(true);
        Assert.Empty(Commands);

        // with the selected nation's index wired, only the equipped tile names the selected index, whatever the redraw order
        var nationIndex = ConfigAsset.Create<IntEvent>();
        nationIndex.value = 0;
        foreach (var tile in list.displays)
            tile.Set("m_SelectedNationIndex", nationIndex);
        // Redraws the tiles one after another; a later unequipped tile must not overwrite the
        // index that the equipped one wrote.
        foreach (var tile in list.displays)
            tile.RecheckState();
        Assert.Equal(Tile(list, "usa_helmet_01").itemIndex, Asset<IntEvent>("SelectedHelmetIndex").value);

        // the other tile's equip selector, as a click would choose it
        Tile(list, "usa_helmet_02").transform.Find("Equip")!.sceneObject.GetComponent<Fennick.UI.Elements.Selector>()!.Select();

        Assert.Equal(new[] { "equip" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.helmets\":\"usa_helmet_02\"}}", Delta(0));
        // Equipping moves the flag: the old helmet loses it in the same action, without a command
        // of its own.
        Assert.False(State("HelmetStates", "usa_helmet_01").CheckFlag(EItemState.Equipped));
        Assert.True(State("HelmetStates", "usa_helmet_02").CheckFlag(EItemState.Equipped));
    }

    [Fact]
    public void AnUpgradeWhoseDeliveryPassesWhileShownClearsUpgradingWithinOneFrame()
    {
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Purchased));
        var record = Asset<OwnedItemUpgrade>("HelmetUpgrades").Get("usa_helmet_01")![0][0];
        // The record already holds the level being delivered. While the delivery time lies ahead
        // the tile counts one less, so 2 is shown as 1, and it shows 2 once the time has passed.
        record.upgradeLevel = 2;
        record.delivery = Now + 1000;
        var list = Helmets(out _);
        var tile = Tile(list, "usa_helmet_01");
        Assert.True(State("HelmetStates", "usa_helmet_01").CheckFlag(EItemState.Upgrading));
        Assert.True(Shown(tile, "Upgrading"));
        Assert.Equal("<color=#E8C860FF>1</color> / 6", Text(tile, "UpgradeCount"));

        // One unit past the delivery time. The screen stays open, so the tile itself has to notice
        // this in its next frame.
        Clock.now = Now + 1001;
        Step();

        Assert.False(State("HelmetStates", "usa_helmet_01").CheckFlag(EItemState.Upgrading));
        Assert.False(Shown(tile, "Upgrading"));
        Assert.Equal("<color=#E8C860FF>2</color> / 6", Text(tile, "UpgradeCount"));
    }

    [Fact]
    public void AnItemWithoutUpgradeDataCountsMinusOne()
    {
        var upgrades = Asset<OwnedItemUpgrade>("HelmetUpgrades");
        // Removed before the screen opens, so the tile finds no entry for this helmet. The owned
        // count becomes -1 while the total of 6 stays.
        upgrades.m_Data = upgrades.m_Data.Where(e => e.m_Key != "usa_helmet_03").ToArray();

        var list = Helmets(out _);

        Assert.Equal("<color=#E8C860FF>-1</color> / 6", Text(Tile(list, "usa_helmet_03"), "UpgradeCount"));
    }

    private static string? Text(SceneComponent tile, string path) => tile.transform.Find(path)!.sceneObject.GetComponent<Engine.UI.Text>()!.text;
}

/*
 * Checks the weapon list as a whole (tile reuse, sorting, selection per nation) and the single
 * tiles (equipping, buying, clearing the new mark). Writing the WeaponNation asset makes the open
 * list rebuild at once, while sorting waits for a later frame, so tests step the loop before they
 * read the sorted order. Purchases and equips are checked twice, in the recorded commands with
 * their deltas and in the shared state and currency assets. Tiles are reused between nations, so
 * they are looked up by weapon name again after each change.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Fennick.UI.Elements;
using SOEvents;
using NationEvent = Fennick.Configs.DataTypes.Events.StringEvent;

namespace Game.Tests.Menu.Inventory;

/// <summary>The weapon list and its tiles on the repository's weapon screen, sending to the recording fake library.</summary>
public sealed class WeaponListTests : InventoryScreenTest
{
    /// <summary>
    /// The gold is exactly the price of usa_rifle_02 and usa_rifle_03 together, 2,000 + 8,000,
    /// which the buying test spends down to zero.
    /// </summary>
    public WeaponListTests()
    {
        Asset<LongEvent>("Gold").value = 10_000;
        Asset<LongEvent>("Diamond").value = 200;
    }

    private WeaponContainerDisplay Weapons(out SceneObject screen)
    {
        screen = Open("Menu/Inventory/Weapons");
        return Child(screen, "List").GetComponent<WeaponContainerDisplay>()!;
    }

    /// <summary>
    /// Searches the tiles of the nation now shown; a tile kept from before a nation change may
    /// carry another weapon.
    /// </summary>
    private static WeaponDisplay Tile(WeaponContainerDisplay list, string weapon) => list.displays.Single(d => d.weaponName == weapon);

    private void ShowNation(string nation) => Asset<NationEvent>("WeaponNation").value = nation;

    /// <summary>The first group gets eight weapons and the second five, as a content with longer lists would have them.</summary>
    private void EightAndFive()
    {
        // Group 0 takes over the weapons of group 3, and group 1 gets the first weapon of group 2
        // at its end. This must run before the screen opens, since the list builds its tiles from
        // these arrays.
        var all = Asset<WeaponContainer>("AllWeapons");
        var usa = all[0].items.Concat(all[3].items).ToArray();
        var ussr = all[1].items.Append(all[2].items[0]).ToArray();
        all[0].items = usa;
        all[1].items = ussr;
    }

    [Fact]
    public void ANationWithFewerWeaponsReusesTheFirstTilesInOrderAndTheLongerListTakesTheRestBackFromThePool()
    {
        EightAndFive();
        var list = Weapons(out _);
        var pool = list.GetComponent<Fennick.SceneObjectPool>()!;
        // A copy, because the list's own collection changes with the nation and the test compares
        // tile objects, not names.
        var eight = list.displays.ToArray();
        Assert.Equal(8, eight.Length);

        ShowNation("USSR");

        // The same five tile objects in the same order, now bound to other weapons; the three left
        // over are inactive.
        Assert.Equal(eight.Take(5), list.displays);
        Assert.Equal(5, pool.activeCount);
        Assert.All(eight.Skip(5), d => Assert.False(d.sceneObject.activeSelf));
        Assert.Equal(new[] { "ussr_rifle_01", "ussr_rifle_02", "ussr_rifle_03", "ussr_rifle_04", "germany_rifle_01" }, list.displays.Select(d => d.weaponName));
        // The index comes from the group shown, so the German rifle appended to group 1 also
        // reports 1.
        Assert.All(list.displays, d => Assert.Equal(1, d.nationIndex));

        ShowNation("USA");

        Assert.Equal(8, pool.activeCount);
        Assert.Equal(eight.Take(5), list.displays.Take(5));
        // Compared as sets, so the order in which the pool hands the three tiles back is left
        // open.
        Assert.Equal(eight.Skip(5).ToHashSet(), list.displays.Skip(5).ToHashSet());
        Assert.All(list.displays, d => Assert.True(d.sceneObject.activeSelf));
    }

    [Fact]
    public void TheOrderAfterANationChangeIsAppliedInTheNextFrame()
    {
        var list = Weapons(out _);
        Purchase("WeaponStates", ("ussr_rifle_03", EPurchaseState.Purchased), ("ussr_rifle_04", EPurchaseState.Unlocked));

        ShowNation("USSR");

        // Right after the change the tiles still stand in content order and the sort is only
        // requested.
        Assert.True(list.sortRequested);
        Assert.Equal(new[] { "ussr_rifle_01", "ussr_rifle_02", "ussr_rifle_03", "ussr_rifle_04" }, list.displays.Select(d => d.weaponName));
        Step();
        Assert.False(list.sortRequested);
        // Purchased comes first, then unlocked, and the other two keep their content order behind
        // them.
        Assert.Equal(new[] { "ussr_rifle_03", "ussr_rifle_04", "ussr_rifle_01", "ussr_rifle_02" }, list.displays.Select(d => d.weaponName));
        // The scene order has to match the list as well, so the siblings are moved and not just
        // the collection.
        Assert.Equal(new[] { "ussr_rifle_03", "ussr_rifle_04", "ussr_rifle_01", "ussr_rifle_02" },
            list.displays.OrderBy(d => d.transform.GetSiblingIndex()).Select(d => d.weaponName));
    }

    [Fact]
    public void TheSelectionIsRememberedPerNationAndANationNamingNoGroupChangesNothing()
    {
        Purchase("WeaponStates", ("usa_rifle_01", EPurchaseState.Purchased), ("usa_rifle_03", EPurchaseState.Purchased), ("ussr_rifle_02", EPurchaseState.Purchased));
        var list = Weapons(out _);
        Selector(Tile(list, "usa_rifle_03")).Select();
        Assert.Equal("usa_rifle_03", Selected(list));

        ShowNation("USSR");
        Selector(Tile(list, "ussr_rifle_02")).Select();
        // No group has this name, so the USSR selection and its index 1 stay in place.
        ShowNation("Atlantis");
        Assert.Equal("ussr_rifle_02", Selected(list));
        Assert.Equal(1, list.selectedNationIndex);

        // No tile is selected by hand from here on; each nation has to bring back its own last
        // choice.
        ShowNation("USA");
        Assert.Equal("usa_rifle_03", Selected(list));
        Assert.True(Selector(Tile(list, "usa_rifle_03")).IsSelected());
        ShowNation("USSR");
        Assert.Equal("ussr_rifle_02", Selected(list));
    }

    /// <summary>
    /// Null when nothing is selected or when the event holds a value of another type.
    /// </summary>
    private static string? Selected(WeaponContainerDisplay list) => (list.selectionEvent!.value as WeaponContainerDisplay.WeaponDisplayData)?.m_Name;

    private static Selector Selector(WeaponDisplay tile) => tile.transform.Find("Equip")!.sceneObject.GetComponent<Selector>()!;

    [Fact]
    public void EquippingTheEquippedWeaponSendsNothingAndAnotherOneSendsOneEquipAndMovesTheMark()
    {
        Purchase("WeaponStates", ("usa_rifle_01", EPurchaseState.Purchased), ("usa_rifle_02", EPurchaseState.Purchased));
        State("WeaponStates", "usa_rifle_01").SetFlag(EItemState.Equipped);
        var list = Weapons(out _);

        // The weapon already carries the equipped flag, so selecting its tile must not reach the
        // backend.
        Tile(list, "usa_rifle_01").SetSelected(true);
        Assert.Empty(Commands);

        Selector(Tile(list, "usa_rifle_02")).Select();

        Assert.Equal(new[] { "equip" }, Commands);
        Assert.Equal("{\"equipped\":{\"USA.weapons\":\"usa_rifle_02\"}}", Delta(0));
        Assert.False(State("WeaponStates", "usa_rifle_01").CheckFlag(EItemState.Equipped));
        Assert.True(State("WeaponStates", "usa_rifle_02").CheckFlag(EItemState.Equipped));
        Assert.Equal("usa_rifle_02", Asset<WeaponUpgradeContainerEvent>("USAEquippedWeapon").value?.name);
        Assert.True(Shown(Tile(list, "usa_rifle_02"), "EquippedMark") && !Shown(Tile(list, "usa_rifle_01"), "EquippedMark"));
    }

    [Fact]
    public void BuyingANewWeaponClearsItsNewStepFirstAndAWeaponWithoutNewSendsOnlyThePurchase()
    {
        // Both start without the new mark, so opening the screen sends no clearing and the command
        // list begins with the first purchase.
        Purchase("WeaponStates", ("usa_rifle_02", EPurchaseState.Unlocked), ("usa_rifle_03", EPurchaseState.Unlocked));
        var list = Weapons(out _);
        // unlocked anew (a reward) while shown: the tile's own check already ran
        State("WeaponStates", "usa_rifle_02").SetPurchaseState((int)EPurchaseState.NewUnlocked);

        Tile(list, "usa_rifle_02").TryBuy();
        // Bought without a frame in between: the second purchase already has to see the balance of
        // 8,000 left by the first.
        Tile(list, "usa_rifle_03").TryBuy();
        Step(2);

        Assert.Equal(new[] { "removenew", "purchase", "purchase" }, Commands);
        Assert.Equal("{\"weapons\":{\"usa_rifle_02.pst\":-2}}", Delta(0));
        Assert.Equal("{\"gold\":-2000,\"weapons\":{\"usa_rifle_02.pst\":1}}", Delta(1));
        Assert.Equal("{\"gold\":-8000,\"weapons\":{\"usa_rifle_03.pst\":1}}", Delta(2));
        // 10,000 - 2,000 - 8,000 = 0, so a price equal to the remaining balance is still accepted.
        Assert.Equal(0, Asset<LongEvent>("Gold").value);
        Assert.Equal(EItemState.Bought, State("WeaponStates", "usa_rifle_02").GetState());
        Assert.True(Shown(Tile(list, "usa_rifle_02"), "Equip") && !Shown(Tile(list, "usa_rifle_02"), "Buy"));
    }

    [Fact]
    public void ANewWeaponShownClearsItsMarkOnTheBackendOneFrameLaterAndAShortBalanceSendsNothing()
    {
        // The 149 has to stay below the diamond price of usa_rifle_04 in the content, otherwise
        // the purchase at the end would go through.
        Asset<LongEvent>("Diamond").value = 149;
        Purchase("WeaponStates", ("usa_rifle_03", EPurchaseState.NewUnlocked), ("usa_rifle_04", EPurchaseState.Unlocked));
        var list = Weapons(out _);
        var tile = Tile(list, "usa_rifle_03");

        Assert.Equal(new[] { "removenew" }, Commands);
        Assert.Equal("{\"weapons\":{\"usa_rifle_03.pst\":-2}}", Delta(0));
        // The clearing has been sent, yet the tile keeps its mark visible so that the player can
        // still notice it.
        Assert.True(tile.showsNew && Shown(tile, "New"), "the mark went with the flag");
        Assert.Equal("8 000", Text(tile, "Buy/Price"));
        Assert.Equal("III", Text(tile, "Tier"));
        Assert.False(string.IsNullOrEmpty(Text(tile, "Name")));

        Tile(list, "usa_rifle_04").TryBuy();
        Step(2);
        // The one command is still the clearing from before; the refused purchase added none and
        // left balance and state as they were.
        Assert.Single(Commands);
        Assert.Equal(149, Asset<LongEvent>("Diamond").value);
        Assert.Equal(EItemState.Available, State("WeaponStates", "usa_rifle_04").GetState());
    }

    private static string? Text(SceneComponent tile, string path) => tile.transform.Find(path)!.sceneObject.GetComponent<Engine.UI.Text>()!.text;
}

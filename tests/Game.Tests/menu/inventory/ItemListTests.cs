/*
 * Covers how item lists are sorted, filtered, rebuilt and summarised. Most tests prepare item
 * states in the shared assets with Purchase and State, open a screen through the base class, and
 * read the tiles from the list's displays; the sorting theory and the analyser test work without a
 * screen. States are set before the screen opens because the tiles are ordered when the list is
 * built. Later steps switch the nation or write a container channel, and compare the tiles or
 * count raises to tell a rebuild from a skipped one.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

/// <summary>The equipment and role lists on the repository's screens: order, hiding, selection memory, rebuild rules and the analyser.</summary>
public sealed class ItemListTests : InventoryScreenTest
{
    /// <summary>
    /// Records compare by value, so the unique name r0, r1 and so on is what lets IndexOf tell rows
    /// with equal keys apart in the stability check.
    /// </summary>
    private sealed record Row(string Name, int State, int Sort);

    [Theory]
    // a new unlocked item, an equipped bought one, one being upgraded, a bought one, one for sale, a locked one
    [InlineData(new[] { 0, 2, 1, 10, 6, 17 }, new[] { 0, 0, 0, 0, 0, 0 }, "17 10 6 2 1 0")]
    // equal keys keep container order
    [InlineData(new[] { 2, 2, 2 }, new[] { 1, 0, 1 }, "2/0 2/1 2/1")]
    // the new item before the equipped one whatever their sort orders
    [InlineData(new[] { 10, 17 }, new[] { 0, 9 }, "17 10")]
    public void TilesAreOrderedByStateDescendingThenSortOrderStably(int[] states, int[] sorts, string expected)
    {
        var rows = states.Select((s, i) => new Row("r" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), s, sorts[i])).ToList();
        // Sort reorders the list in place, so a copy keeps the container order for the stability
        // check.
        var container = rows.ToList();

        // States compare as plain numbers, highest first, and the sort order decides between equal
        // states. So 17 with sort 9 still precedes 10 with sort 0, and 2/0 precedes 2/1.
        ItemOrder.Sort(rows, r => r.State, r => r.Sort);

        // A slash in the expected text selects the state/sort format; otherwise states alone are
        // printed.
        bool withSort = expected.Contains('/', StringComparison.Ordinal);
        Assert.Equal(expected, string.Join(' ', rows.Select(r => withSort ? $"{r.State}/{r.Sort}" : r.State.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // stable: among equal keys the container order stays
        foreach (var group in rows.GroupBy(r => (r.State, r.Sort)))
            Assert.Equal(group.Select(r => container.IndexOf(r)).OrderBy(i => i), group.Select(r => container.IndexOf(r)));
    }

    [Fact]
    public void TheScreenOrdersTheSampleStatesAndPlacesTheTilesInThatOrder()
    {
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Purchased), ("usa_helmet_02", EPurchaseState.NewUnlocked), ("usa_helmet_03", EPurchaseState.Locked));
        // The flag is added to the purchased state. Even bought and equipped, this helmet must
        // come after the newly unlocked one.
        State("HelmetStates", "usa_helmet_01").SetFlag(EItemState.Equipped);

        var list = List(Open("Menu/Equipment/EquipmentScreen"), "Helmet");

        Assert.Equal(new[] { "usa_helmet_02", "usa_helmet_01", "usa_helmet_03" }, list.displays.Select(d => d.itemName));
        // The order in the hierarchy is checked as well as the list, since the tiles' sibling
        // positions must agree with it.
        Assert.Equal(new[] { 0, 1, 2 }, list.displays.Select(d => d.transform.GetSiblingIndex()));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "usa_helmet_02" })]
    public void HidingUnownedItemsShowsTheBoughtOnesOrThePlaceholder(bool oneBought, string[] shown)
    {
        // When nothing is bought the second helmet is merely for sale. Neither that nor
        // NewUnlocked counts as owned, so the placeholder must appear.
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Locked), ("usa_helmet_02", oneBought ? EPurchaseState.Purchased : EPurchaseState.Unlocked),
            ("usa_helmet_03", EPurchaseState.NewUnlocked));
        var screen = Open("Menu/Equipment/EquipmentScreen");
        var listObject = Child(screen, "Lists/HelmetList");
        // The list is switched off while the option is set and then on again, so that enabling it
        // applies the new value.
        listObject.SetActive(false);
        listObject.GetComponent<ItemContainerDisplay>()!.Set("m_HideUnowned", true);

        listObject.SetActive(true);

        var list = listObject.GetComponent<ItemContainerDisplay>()!;
        Assert.Equal(shown, list.displays.Where(d => d.sceneObject.activeSelf).Select(d => d.itemName));
        Assert.Equal(!oneBought, Child(screen, "NoEquipment").activeSelf);
    }

    [Fact]
    public void EachContainerRemembersItsOwnSelectionAndTheOpenedNationGatesTheRebuild()
    {
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Purchased), ("ussr_helmet_01", EPurchaseState.Purchased));
        var screen = Open("Menu/Equipment/EquipmentScreen");
        var list = List(screen, "Helmet");
        var choice = Child(screen, "Tabs").GetComponent<NationContainerChoice>()!;
        // Gives null when the selection is empty or isn't an ItemSelector, so a lost selection
        // fails the comparison instead of throwing.
        string? Selected() => (list.selectionEvent!.value as ItemSelector)?.m_Key;

        list.selectionEvent!.value = SelectorOf(list, "usa_helmet_02");
        // Index 0 is the USA tab and 1 the USSR tab. Each choice is made while its own tab is
        // shown, then both are revisited: usa_helmet_02 returns on 0 and ussr_helmet_03 on 1.
        choice.SetNation(1);
        Assert.Equal("ussr_helmet_01", list.displays[0].itemName);
        list.selectionEvent.value = SelectorOf(list, "ussr_helmet_03");
        choice.SetNation(0);
        Assert.Equal("usa_helmet_02", Selected());
        choice.SetNation(1);
        Assert.Equal("ussr_helmet_03", Selected());

        // the container already shown: the same tiles, nothing rebuilt
        var tiles = list.displays.ToArray();
        Asset<MetaObjectContainerEvent>("SelectedHelmetContainer").value = Asset<MetaObjectContainer>("USSRHelmets");
        Assert.Equal(tiles, list.displays);

        // no opened nation: a new container is not taken
        Asset<EnumValueVariableEvent>("OpenedNation").value = null!;
        Asset<MetaObjectContainerEvent>("SelectedHelmetContainer").value = Asset<MetaObjectContainer>("GermanyHelmets");
        Assert.Equal(tiles, list.displays);
        Assert.StartsWith("ussr_", list.displays[0].itemName, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works for items of the container currently shown, because Single throws when no tile
    /// matches. Callers therefore switch the nation first.
    /// </summary>
    private static ItemSelector SelectorOf(ItemContainerDisplay list, string item)
    {
        // the tile's equip selector carries the list's selection identity of its item
        var tile = list.displays.Single(d => d.itemName == item);
        return (ItemSelector)tile.transform.Find("Equip")!.sceneObject.GetComponent<Fennick.UI.Elements.Selector>()!.id;
    }

    [Fact]
    public void ChoosingTheShownRoleContainerAgainRaisesNothing()
    {
        var screen = Open("Menu/Roles/RolesScreen");
        // Registered after the screen is open, so raises made while it was being built aren't
        // counted.
        var hasItems = Counter(Asset<BoolEvent>("RoleListHasItems"));
        var list = Child(screen, "List").GetComponent<BaseContainerDisplay>()!;
        var tiles = list.displays.ToArray();
        Assert.Equal(3, tiles.Length);
        Assert.True(Asset<BoolEvent>("RoleListHasItems").value);

        var selected = Asset<MetaObjectContainerEvent>("SelectedRoleContainer");
        selected.value = selected.value;
        Assert.Equal(0, hasItems());
        Assert.Equal(tiles, list.displays);

        selected.value = Asset<MetaObjectContainer>("USSRRoles");
        Assert.Equal(1, hasItems());
        // The counter is cumulative: 1 after the USSR roles, 2 after null. A null container
        // removes the tiles and turns the flag off.
        selected.value = null!;
        Assert.Equal(2, hasItems());
        Assert.False(Asset<BoolEvent>("RoleListHasItems").value);
        Assert.Empty(list.displays);
    }

    [Fact]
    public void AnItemWithoutAStateIsLoggedOnceAndOrderedAsLocked()
    {
        var states = Asset<ItemStateContainer>("HelmetStates");
        // The state is removed before the screen opens. Purchase below must leave this helmet out,
        // since it needs an existing state to change.
        states.m_Data = states.m_Data.Where(s => s.key != "usa_helmet_02").ToArray();
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Unlocked), ("usa_helmet_03", EPurchaseState.Unlocked));

        var screen = Open("Menu/Equipment/EquipmentScreen");
        var choice = Child(screen, "Tabs").GetComponent<NationContainerChoice>()!;
        // Going to the other nation and back shows the USA helmets a second time, so the missing
        // state is met again but must still give a single log line.
        choice.SetNation(1);
        choice.SetNation(0);

        var list = List(screen, "Helmet");
        Assert.Equal("usa_helmet_02", list.displays[^1].itemName);
        // A missing state counts as 0, the same as locked, which sorts behind the two helmets for
        // sale.
        Assert.Equal(0, list.displays[^1].GetState());
        Assert.Single(LogLines.Lines, l => l.level == LogLevel.Error && l.message.Contains("usa_helmet_02 has no item state", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAnalyserFlipsOnceWhenTheLastUpgradeEndsAndIgnoresOtherChanges()
    {
        var upgrading = State("HelmetStates", "usa_helmet_01");
        upgrading.SetFlag(EItemState.Upgrading);
        var has = ConfigAsset.Create<BoolEvent>("HelmetsUpgradingTest");
        var obj = new SceneObject("Analyser");
        obj.SetActive(false);
        obj.AddComponent<ItemStateContainerAnalyze>().Set("m_States", Asset<ItemStateContainer>("HelmetStates"))
            .Set("m_HasStates", new[] { new ItemStateContainerAnalyze.HasState { m_Has = has, m_State = EItemState.Upgrading } });
        // Registered before activation, so the analyser's first result is included as raise 1.
        var raises = Counter(has);

        obj.SetActive(true);
        Assert.True(has.value);
        Assert.Equal(1, raises());

        // Neither change affects whether some helmet is upgrading, so the answer stays true and
        // nothing is raised.
        State("HelmetStates", "usa_helmet_02").SetPurchaseState((int)EPurchaseState.Purchased);
        upgrading.SetFlag(EItemState.Equipped);
        Assert.Equal(1, raises());

        // No other helmet carries the flag here, so clearing it turns the answer to false with one
        // more raise.
        upgrading.ClearFlag(EItemState.Upgrading);
        Assert.False(has.value);
        Assert.Equal(2, raises());
        State("HelmetStates", "usa_helmet_03").SetPurchaseState((int)EPurchaseState.NewUnlocked);
        Assert.Equal(2, raises());

        // Setting the flag again would turn the answer back to true, so an unchanged count shows
        // that an inactive analyser no longer listens.
        obj.SetActive(false);
        upgrading.SetFlag(EItemState.Upgrading);
        Assert.Equal(2, raises());
    }
}

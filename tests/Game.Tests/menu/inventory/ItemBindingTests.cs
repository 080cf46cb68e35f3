/*
 * Checks small components that listen to one channel and write another: an id becomes a weapon, an
 * item or a yes/no answer, and a nation name becomes a character visual name. Each test creates
 * its channels and data in memory, wires the component through Set, lets it start, and then
 * changes the input channel. What counts is often how many times the output was raised, so
 * listeners are registered before the input changes. The headless host is reset after each test.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

public sealed class ItemBindingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Components are added to an inactive object so their fields can be set first; they begin to
    /// react when the test activates it.
    /// </summary>
    private static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Records the channel's value at each raise after this call: assets by name, other values as
    /// text and null as "none". Call it before the writes to be observed, as earlier raises aren't
    /// in the list.
    /// </summary>
    private static List<string> Published<T>(BaseEvent<T> channel)
    {
        var seen = new List<string>();
        channel.Register(() => seen.Add(channel.value is ConfigAsset asset ? asset.name : channel.value?.ToString() ?? "none"));
        return seen;
    }

    [Fact]
    public void AWeaponNameIsPublishedOnceAndAnUnknownNameAsNone()
    {
        var weapons = ConfigAsset.Create<WeaponContainer>();
        var group = new WeaponContainer.Element();
        group.Set("m_Items", new[] { ConfigAsset.Create<WeaponUpgradeContainer>("usa_rifle_01"), ConfigAsset.Create<WeaponUpgradeContainer>("usa_rifle_02") });
        // The first group has had no items set and the match sits in the second, so the search has
        // to get past an empty group.
        weapons.m_Items = new[] { new WeaponContainer.Element(), group };
        var id = ConfigAsset.Create<StringEvent>();
        var selected = ConfigAsset.Create<WeaponUpgradeContainerEvent>();
        var seen = Published(selected);
        var obj = Inactive("Select");
        obj.AddComponent<SelectWeaponFromId>().Set("m_SelectedItem", id).Set("m_SelectedWeapon", selected).Set("m_Weapons", weapons);
        obj.SetActive(true);
        Assert.Empty(seen);

        id.value = "usa_rifle_02";
        // Four writes give two raises: the repeated name adds nothing, and the empty and the
        // unknown name together produce a single "none".
        id.value = "usa_rifle_02";
        id.value = "";
        id.value = "no_such_rifle";
        Assert.Equal(new[] { "usa_rifle_02", "none" }, seen);

        // Once the object is inactive a valid id no longer reaches the output, so the count stays
        // at 2.
        obj.SetActive(false);
        id.value = "usa_rifle_01";
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void AnItemIdFindsTheFirstMetaObjectAcrossTheContainers()
    {
        MetaObjectContainer List(params string[] names)
        {
            var list = ConfigAsset.Create<MetaObjectContainer>();
            list.m_Data = names.Select(n => ConfigAsset.Create<MetaObject>(n)).ToArray();
            return list;
        }
        var first = List("usa_helmet_01");
        var items = ConfigAsset.Create<MetaObjectContainerContainer>();
        // The same name occurs in the second and third containers. Comparing by reference below
        // proves that the earlier one is taken, which a comparison of names couldn't show.
        items.m_Data = new[] { List("ussr_helmet_01"), first, List("usa_helmet_01") };
        var id = ConfigAsset.Create<StringEvent>();
        // The id is set before activation, so the component must look up the value already present
        // when it starts, not just later changes.
        id.value = "usa_helmet_01";
        var selected = ConfigAsset.Create<MetaObjectEvent>();
        var obj = Inactive("Select");
        obj.AddComponent<SelectItemFromId>().Set("m_Id", id).Set("m_SelectedItem", selected).Set("m_Items", items);

        obj.SetActive(true);

        Assert.Same(first[0], selected.value);
    }

    /// <summary>
    /// Sharing one flag is enough: Available | Bought passes for purchase states 1 and 2. Nothing
    /// has no flag to share, so it is matched by the locked state 0 and not by 1. The purchase
    /// state is a number that is turned into flags, which is why 3 doesn't pass for Bought.
    /// </summary>
    [Theory]
    [InlineData(EItemState.Nothing, 0, true)]
    [InlineData(EItemState.Nothing, 1, false)]
    [InlineData(EItemState.Available | EItemState.Bought, 1, true)]
    [InlineData(EItemState.Available | EItemState.Bought, 2, true)]
    [InlineData(EItemState.Available | EItemState.Bought, 0, false)]
    [InlineData(EItemState.Bought, 3, false)]
    public void ItemHasStateTestsTheRequiredState(EItemState required, int purchaseState, bool expected)
    {
        var item = new ItemState("usa_armor_01");
        item.SetPurchaseState(purchaseState);
        var save = ConfigAsset.Create<ItemStateContainer>();
        // Another item comes first, so taking the first entry instead of searching by key would
        // give a wrong answer.
        save.m_Data = new[] { new ItemState("other"), item };
        var id = ConfigAsset.Create<StringEvent>();
        var result = ConfigAsset.Create<BoolEvent>();
        // Starting from the opposite value means the component has to write to get a raise. The
        // listener is added after this line so the setup write isn't counted.
        result.value = !expected;
        int raised = 0;
        result.Register(() => raised++);
        var obj = Inactive("HasState");
        obj.AddComponent<ItemHasState>().Set("m_Result", result).Set("m_Item", id).Set("m_Save", save).Set("m_RequiredState", required);
        obj.SetActive(true);

        id.value = "usa_armor_01";
        Assert.Equal((expected, 1), (result.value, raised));

        // the same id again, or an empty one, leaves the result as it was
        id.value = "usa_armor_01";
        id.value = "";
        Assert.Equal((expected, 1), (result.value, raised));
    }

    [Fact]
    public void AnIdWithoutAStateIsLoggedAndLeavesTheResult()
    {
        // The container gets a name because the expected log message contains it.
        var save = ConfigAsset.Create<ItemStateContainer>("WeaponStates");
        var id = ConfigAsset.Create<StringEvent>();
        var result = ConfigAsset.Create<BoolEvent>();
        var obj = Inactive("HasState");
        obj.AddComponent<ItemHasState>().Set("m_Result", result).Set("m_Item", id).Set("m_Save", save);
        obj.SetActive(true);
        using var log = Log.Capture();

        id.value = "ghost";

        Assert.False(result.value);
        Assert.True(log.Contains("ItemHasState::OnItemChange no state for item ghost in WeaponStates", LogLevel.Error));
    }

    /// <summary>
    /// A nation that is empty or just spaces must not produce a bare prefix; "kept" shows that the
    /// visual wasn't written.
    /// </summary>
    [Theory]
    [InlineData("Character_", "USA", "Character_USA")]
    [InlineData("Starter_", "Germany", "Starter_Germany")]
    [InlineData("Character_", "", "kept")]
    [InlineData("Character_", "   ", "kept")]
    public void TheCharacterVisualJoinsThePrefixAndTheNation(string prefix, string nation, string expected)
    {
        var nationName = ConfigAsset.Create<StringEvent>();
        var visual = ConfigAsset.Create<StringEvent>();
        visual.value = "kept";
        var prefixChannel = ConfigAsset.Create<StringEvent>();
        prefixChannel.value = prefix;
        var obj = new SceneObject("Character");
        obj.AddComponent<MainCharacterUpdate>().Set("m_CurrentNationName", nationName).Set("m_CharacterLoadVisual", visual)
            .Set("m_AdvancedAnimationPrefix", prefixChannel);
        // This object is active from the start, so a frame is stepped once the fields are set to
        // let the component start before the nation changes.
        m_Host.Step();

        nationName.value = nation;

        Assert.Equal(expected, visual.value);
    }
}

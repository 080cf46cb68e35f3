/*
 * Checks the lookups of the typed config containers: by exact asset name, by key, by state mask
 * and by nested index. The inputs mix in null slots and repeated names, so the tests settle both
 * that gaps are skipped and which of several matches wins. A failed search by name gives null or
 * -1, while a nation, type or strength index outside its array raises.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Containers;

public class TypedContainerTests
{
    [Theory]
    [InlineData("Mosin", 1)]
    [InlineData("mosin", -1)] // exact, case-sensitive
    [InlineData("Kar98", 2)]
    [InlineData("", -1)]
    public void MetaObjectContainerFindsByExactAssetName(string key, int index)
    {
        // The null slot is skipped but still counts as a position, so the first Mosin is at 1. The
        // second one at 3 is not reached, as the first match wins.
        var items = Metas(null!, Meta("Mosin"), Meta("Kar98"), Meta("Mosin"));
        Assert.Equal(index, items.IndexOf(key));
        Assert.Same(index < 0 ? null : items[index], items.Find(key));
    }

    [Fact]
    public void FindItemSearchesContainersInOrder()
    {
        var first = Meta("Springfield");
        var lists = ConfigAsset.Create<MetaObjectContainerContainer>("AllItems");
        // Two containers hold a Springfield and a null sits before them. Comparing by reference
        // shows that the search passes the gap and stops at the earlier container.
        lists.Initialize(new[] { Metas(Meta("Mosin")), null!, Metas(first), Metas(Meta("Springfield")) });
        Assert.Same(first, lists.FindItem("Springfield"));
        Assert.Null(lists.FindItem("Lee"));
    }

    [Fact]
    public void CustomConfigAssetContainerMatchesNamesExactly()
    {
        var locations = ConfigAsset.Create<CustomConfigAssetContainer>("Locations");
        // The leading null keeps its place, which is why Stalingrad is at 1 and not 0.
        locations.Initialize(new[] { null!, ConfigAsset.Create<CustomConfigAsset>("Stalingrad"), ConfigAsset.Create<CustomConfigAsset>("Normandy") });
        Assert.True(locations.Exists("Normandy"));
        Assert.False(locations.Exists("normandy"));
        Assert.Equal(1, locations.IndexOf("Stalingrad"));
        Assert.Equal(-1, locations.IndexOf("Berlin"));
    }

    [Theory]
    [InlineData("w_1", 5)]
    [InlineData("w_2", 0)]
    [InlineData("w_3", -1)] // absent is -1, not 0
    public void IntKeyValueContainerGivesMinusOneWhenAbsent(string key, int expected)
    {
        var limits = ConfigAsset.Create<IntKeyValueContainer>("MaxUpgrades");
        // w_1 is listed twice and the first value, 5, wins over 9. w_2 stores a real 0, which
        // callers must be able to tell from an absent key.
        limits.Initialize(new[] { new IntKeyValue { key = "w_1", value = 5 }, new IntKeyValue { key = "w_2", value = 0 }, new IntKeyValue { key = "w_1", value = 9 } });
        Assert.Equal(expected, limits.Get(key));
    }

    [Theory]
    [InlineData(EItemState.Nothing, 0)]
    [InlineData(EItemState.Bought, 2)]
    [InlineData(EItemState.New, 1)]
    [InlineData(EItemState.Available | EItemState.Bought, 3)]
    [InlineData(EItemState.Everything, 3)]
    public void ItemStateCountCountsStatesSharingABit(EItemState mask, int expected)
    {
        var states = ConfigAsset.Create<ItemStateContainer>("Weapons");
        var a = new ItemState("a");
        var b = new ItemState("b");
        var c = new ItemState("c");
        a.SetPurchaseState((int)EPurchaseState.Purchased);
        b.SetPurchaseState((int)EPurchaseState.NewPurchased);
        c.SetPurchaseState((int)EPurchaseState.Unlocked);
        // The null entry adds nothing, so the count is at most 3. A state counts once however many
        // bits it shares with the mask: Bought alone gives 2 and New alone gives 1, yet Everything
        // still gives 3.
        states.Initialize(new[] { a, null!, b, c });

        Assert.Equal(expected, states.ItemStateCount(mask));
        Assert.Same(b, states.Get("b"));
        Assert.Null(states.Get("B"));
    }

    [Fact]
    public void NationCatalogueSearchesNationByNation()
    {
        const int weapons = 0, helmets = 1;
        var ussrHelmet = Meta("Helmet");
        var catalogue = ConfigAsset.Create<MetaNationItemsContainer>("Catalogue");
        // The outer index is the nation and the inner one the kind of item. Mosin is therefore
        // found in nation 1 under weapons but not under helmets, and the helmet search has to pass
        // nation 0's empty container first.
        catalogue.m_Nations = new[]
        {
            new ItemContainer { m_Items = new[] { Metas(Meta("Springfield")), Metas() } },
            new ItemContainer { m_Items = new[] { Metas(Meta("Mosin")), Metas(ussrHelmet) } },
        };

        Assert.Equal(1, catalogue.GetNationIndex("Mosin", weapons));
        Assert.Equal(-1, catalogue.GetNationIndex("Mosin", helmets));
        Assert.Same(ussrHelmet, catalogue.Find("Helmet", helmets));
        Assert.Null(catalogue.Find("Helmet", weapons));
        // a kind the nations do not list: nothing found, no throw
        Assert.Null(catalogue.Find("Helmet", 6));
        Assert.Equal(-1, catalogue.GetNationIndex("Helmet", 6));
        // Searching tolerates an unknown kind, but indexing a nation directly does not: with two
        // nations, 2 raises.
        Assert.Throws<IndexOutOfRangeException>(() => catalogue[2]);
    }

    [Fact]
    public void CamoTintIsIndexedByNationLocationAndStrength()
    {
        var tints = ConfigAsset.Create<CamoTintColorContainer>("Tints");
        var green = new Color(0, 1, 0, 1);
        // One nation with one type and two strengths, so (0, 0, 1) is the last valid index; the
        // two failing calls go one past the end in type and then in strength.
        tints.m_Nations = new[]
        {
            new CamoTintColorContainer.Nation
            {
                m_Types = new[] { new CamoTintColorContainer.Type { m_Strengths = new[] { Color.White, green } } },
            },
        };
        Assert.Equal(green, tints.GetColor(0, 0, 1));
        Assert.Throws<IndexOutOfRangeException>(() => tints.GetColor(0, 1, 0));
        Assert.Throws<IndexOutOfRangeException>(() => tints.GetColor(0, 0, 2));
    }
}

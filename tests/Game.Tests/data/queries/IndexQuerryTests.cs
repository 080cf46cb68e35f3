/*
 * Checks the lookup that turns an item or weapon name into its index within one nation's list. The
 * item and weapon queries are filled with lists of matching shape, so one table of cases runs
 * against both through their base type. The single dimension passed to GetIndex is the nation,
 * which picks the list to search. A name that is not found gives -1, while a bad dimension array
 * throws.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using static Game.Tests.Data.Upgrades.UpgradeAssets;

namespace Game.Tests.Data.Queries;

public class IndexQuerryTests
{
    /// <summary>
    /// The outer index is the nation. The twin entry is doubled so that a search returning the last
    /// match would give 2 instead of 1.
    /// </summary>
    private static ItemIndexQuerry Items()
    {
        var query = ConfigAsset.Create<ItemIndexQuerry>("HelmetQuerry");
        query.m_Items = new[]
        {
            DataAssets.Metas(DataAssets.Meta("h_usa"), DataAssets.Meta("h_shared")),
            DataAssets.Metas(DataAssets.Meta("h_ussr"), DataAssets.Meta("h_twin"), DataAssets.Meta("h_twin")),
        };
        return query;
    }

    /// <summary>
    /// Must keep the same positions as Items, since both share the expected indexes.
    /// </summary>
    private static WeaponIndexQuerry Weapons()
    {
        var container = ConfigAsset.Create<WeaponContainer>();
        container.m_Items = new[]
        {
            new WeaponContainer.Element { m_Items = new[] { Weapon("m1", 1), Weapon("springfield", 1) } },
            new WeaponContainer.Element { m_Items = new[] { Weapon("mosin", 1), Weapon("svt", 1), Weapon("svt", 1) } },
        };
        var query = ConfigAsset.Create<WeaponIndexQuerry>("WeaponQuerry");
        query.m_Data = container;
        return query;
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (var query in new BaseIndexQuerry[] { Items(), Weapons() })
        {
            bool items = query is ItemIndexQuerry;
            yield return new object[] { query, items ? "h_usa" : "m1", 0, 0 };
            yield return new object[] { query, items ? "h_ussr" : "mosin", 1, 0 };
            // the first of two same-named entries
            yield return new object[] { query, items ? "h_twin" : "svt", 1, 1 };
            // present in another nation only, or differing in case
            yield return new object[] { query, items ? "h_usa" : "m1", 1, -1 };
            yield return new object[] { query, items ? "H_USA" : "M1", 0, -1 };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheIndexIsTheFirstExactNameInTheNationsList(BaseIndexQuerry query, string key, int nation, int expected)
    {
        Assert.Equal(expected, query.GetIndex(key, new[] { nation }));
        // Leaving the dimensions out gives -1, unlike the empty array, which throws.
        Assert.Equal(-1, query.GetIndex(key));
        Assert.Equal(1, query.GetRequiredDimensions());
    }

    [Fact]
    public void DimensionsAreNotCountedButTheErrorTextDescribesThem()
    {
        var items = Items();
        Assert.Throws<IndexOutOfRangeException>(() => items.GetIndex("h_usa", System.Array.Empty<int>()));
        Assert.Throws<IndexOutOfRangeException>(() => items.GetIndex("h_usa", new[] { 4 }));
        // Two nations are set up, so index 2 is the first one out of range.
        Assert.Throws<IndexOutOfRangeException>(() => Weapons().GetIndex("m1", new[] { 2 }));
        // GetError only builds the text from the asset name, the required count and the length of
        // the array; GetIndex does not call for that count to match.
        Assert.Equal("Querry::HelmetQuerry received incorrect dimensions count, required:1 received:2", items.GetError(new[] { 0, 1 }));

        // The base query finds nothing and needs no dimensions, so a derived query has to override
        // both methods.
        var plain = ConfigAsset.Create<BaseIndexQuerry>("Plain");
        Assert.Equal(-1, plain.GetIndex("x", new[] { 0 }));
        Assert.Equal(0, plain.GetRequiredDimensions());
    }
}

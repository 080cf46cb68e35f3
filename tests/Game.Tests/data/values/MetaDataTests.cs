/*
 * Covers the containers that hold configuration values. An EnumLinkedContainer holds
 * EnumLinkedData lists, each tied to one EnumType; an EnumValue picks the list by its enumeration
 * and the element by its index. Lookups that miss give null and writes that miss are ignored. The
 * other tests cover plain and name-keyed lists, the comparison of assets, and the
 * CreatedMetaObjects collection.
 */
using Engine;
using Fennick.Configs;
using static Game.Tests.Data.DataAssets;

namespace Game.Tests.Data.Values;

public class MetaDataTests
{
    [Fact]
    public void EnumLinkedContainerPicksTheListByEnumerationIdentity()
    {
        // two enumerations with the same names are still different keys
        var usa = Enum("Fields", "Price");
        var lookalike = Enum("Fields", "Price");
        // The leading null is an empty entry, which the search has to step over.
        var container = Linked(
            null,
            new EnumLinkedData(lookalike, Long(2)),
            new EnumLinkedData(usa, Long(1)),
            new EnumLinkedData(usa, Long(99)),   // shadowed by the first entry of the same enumeration
            new EnumLinkedData(null, Long(3)));

        Assert.Equal(1L, container.Get(new EnumValue(usa, 0))!.GetValue());
        Assert.Equal(2L, container[new EnumValue(lookalike, 0)]!.GetValue());
        // A key without an enumeration matches the entry that has none either.
        Assert.Equal(3L, container.Get(new EnumValue(null, 0))!.GetValue());
        // Equal names do not help: this enumeration instance is not in the container.
        Assert.Null(container.Get(new EnumValue(Enum("Unheld", "Price"), 0)));
    }

    /// <summary>
    /// The list has two elements, so 2 is the first index past the end. Container and list must
    /// both answer null there.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void EnumLinkedContainerAnswersNoneOutOfRange(int index)
    {
        var fields = Enum("Fields", "Price", "Name");
        var container = Linked(new EnumLinkedData(fields, Long(1), Text("a")));
        Assert.Null(container.Get(fields, index));
        Assert.Null(container.GetEnumLinkedData(fields)!.GetValue(index));
    }

    [Fact]
    public void EnumLinkedDataIgnoresBadIndexesAndForeignKeys()
    {
        var fields = Enum("Fields", "Price", "Name");
        var other = Enum("Other", "Price", "Name");
        var price = Long(1);
        var data = new EnumLinkedData(fields, price, Text("a"));

        data.SetValue(-1, Long(7));
        data.SetValue(2, Long(7));
        data["Missing"] = Long(7);
        data[new EnumValue(other, 0)] = Long(7);
        // The same instance is still in place, so none of the four writes above replaced it.
        Assert.Same(price, data[0]);
        Assert.Null(data["Missing"]);
        Assert.Null(data[new EnumValue(other, 0)]);

        // Lookup by name ignores case and leads to the same element as index 0.
        Assert.Same(price, data["pRICE"]);
        var name = Text("b");
        // The key carries the list's own enumeration, so this write takes effect at index 1.
        data[new EnumValue(fields, 1)] = name;
        Assert.Same(name, data["Name"]);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void MetaContainerAnswersNoneOutOfRange(int index, bool found)
    {
        var container = ConfigAsset.Create<MetaContainer>("Tiers");
        container.m_Data = new BaseMetaData?[] { Meta("Tier1"), Meta("Tier2") };
        Assert.Equal(2, container.lenght);
        Assert.Equal(found, container[index] != null);
        // asked by enumeration value a plain list has nothing
        Assert.Null(container.Get(new EnumValue(Enum("E", "a"), 0)));
    }

    [Fact]
    public void MetaEnumContainerFindsByName()
    {
        var container = ConfigAsset.Create<MetaEnumContainer>("Levels");
        var gold = Meta("GoldLevel");
        container.m_EnumType = Enum("Levels", "Silver", "Gold");
        container.m_Data = new BaseMetaData?[] { Meta("SilverLevel"), gold };
        // The key is a name from the enumeration, not the object's own name GoldLevel. Names and
        // objects are listed in the same order, so keep them aligned when adding a level.
        Assert.Same(gold, container["gold"]);
        Assert.Null(container["Bronze"]);
    }

    [Fact]
    public void CustomConfigAssetComparesByIdentity()
    {
        var tab = ConfigAsset.Create<CustomConfigAsset>("Tab");
        Assert.Equal(0, tab.CompareTo(tab));
        // Two assets with the same name still differ; 0 is returned for the same instance, and 1
        // here only means that it is another one.
        Assert.Equal(1, tab.CompareTo(ConfigAsset.Create<CustomConfigAsset>("Tab")));
        Assert.Equal(1, tab.CompareTo(null));
    }

    [Fact]
    public void CreatedMetaObjectsKeepsEachObjectOnce()
    {
        var created = ConfigAsset.Create<CreatedMetaObjects>("Created");
        var a = Meta("A");
        var b = Meta("B");
        created.Add(a);
        created.Add(b);
        created.Add(a);

        var seen = new List<MetaObject>();
        // The callback adds objects while the loop runs. ForEach must visit only those present at
        // the start, or this would raise or go on without end.
        created.ForEach(m => { seen.Add(m); created.Add(Meta("Late")); });
        // Adding a second time is ignored, and the order of first adding is kept.
        Assert.Equal(new[] { a, b }, seen);

        created.Clear();
        Assert.Empty(created.objects);
    }
}

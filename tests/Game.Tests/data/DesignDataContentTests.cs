/*
 * Loads a JSON fixture into an AssetDatabase and checks that typed values, references between
 * assets and queues come back as stored. Each test calls Load for a database of its own, so
 * changes such as taking from a queue don't reach the others. The last test also goes the other
 * way and writes a changed queue back to JSON.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Game.Tests.Data;

public class DesignDataContentTests
{
    private static AssetDatabase Load()
    {
        var db = new AssetDatabase();
        // The fixture is read from beside the built tests, so it has to be copied to the output
        // folder.
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "data", "design_data.json");
        var errors = db.LoadFiles(new[] { ("design_data.json", path) });
        // Load errors are returned, not thrown; joining them into the message shows all of them at
        // once.
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        return db;
    }

    [Fact]
    public void EnumLinkedContainerReadsBackEveryValueWithItsKind()
    {
        var db = Load();
        var fields = db.Find<EnumType>("ItemFields")!;
        var mosin = db.Find<MetaObjectContainer>("UssrWeapons")!.Find("Mosin")!;
        // Looks the position up by field name, so the fixture's enum can be reordered without
        // changing the assertions.
        EnumValue Key(string field) => new(fields, fields.IndexOf(field, false));

        Assert.Equal(1250L, Value.ReadValue<LongValue, long>(mosin, Key("GoldPrice"), nameof(DesignDataContentTests), "gold"));
        Assert.Equal(3, Value.ReadValue<IntValue, int>(mosin, Key("Count"), nameof(DesignDataContentTests), "count"));
        Assert.Equal(4.5f, Value.ReadValue<FloatValue, float>(mosin, Key("Weight"), nameof(DesignDataContentTests), "weight"));
        Assert.Equal("Mosin", Value.ReadValue<StringValue, string>(mosin, Key("Name"), nameof(DesignDataContentTests), "name"));
        Assert.Equal(new[] { "bolt", "scoped" }, Value.ReadValue<StringArrayValue, string[]>(mosin, Key("Tags"), nameof(DesignDataContentTests), "tags"));
        Assert.Equal("icon_w_1", Value.ReadValue(mosin, Key("Icon"), nameof(DesignDataContentTests), "icon")!.value);

        // each element kept its own kind, and the empty one stayed empty
        Assert.IsType<LongValue>(mosin.Get(Key("GoldPrice")));
        // The stored 1250 would fit an int, but the kind must match exactly: a long read as
        // IntValue throws and is not converted.
        Assert.Throws<InvalidOperationException>(() => Value.ReadValue<IntValue, int>(mosin, Key("GoldPrice"), nameof(DesignDataContentTests), "gold"));
        Assert.Null(Value.ReadValue(mosin, Key("Unset"), nameof(DesignDataContentTests), "unset"));

        // the lookalike enumeration answers from its own entry
        var shop = db.Find<EnumType>("ShopFields")!;
        // ShopFields position 0 has its own entry, so a lookup must compare the enumeration as
        // well as the position. Position 1 has no entry for this enumeration and gives null.
        Assert.Equal(9999L, Value.ReadValue<LongValue, long>(mosin, new EnumValue(shop, 0), nameof(DesignDataContentTests), "shop"));
        Assert.Null(mosin.Get(new EnumValue(shop, 1)));
    }

    [Fact]
    public void ContainersLoadTheirReferencesAndStoredForms()
    {
        var db = Load();
        var nationItems = db.Find<MetaNationItemsContainer>("NationItems")!;
        // Kar98 belongs to nation 1 within item type 0, and the lookup below must return the very
        // asset the database holds under that name.
        Assert.Equal(1, nationItems.GetNationIndex("Kar98", 0));
        Assert.Same(db.Find<MetaObject>("Kar98"), nationItems.Find("Kar98", 0));
        Assert.Same(db.Find<EnumType>("ItemFields"), db.Find<MetaObjectContainer>("UssrWeapons")!.m_Type);

        Assert.Equal(5, db.Find<IntKeyValueContainer>("MaxUpgrades")!.Get("w_1"));
        Assert.True(db.Find<CustomConfigAssetContainer>("AllLocations")!.Exists("Stalingrad"));

        var queue = db.Find<StringQueue>("EndedSubscriptions")!;
        Assert.Equal(2, queue.count);
        Assert.Equal("first", queue.Dequeue());
    }

    [Fact]
    public void AQueueIsWrittenFrontFirst()
    {
        var db = Load();
        var queue = db.Find<StringQueue>("EndedSubscriptions")!;
        // The queue starts as first, second; taking one and adding one leaves second, third.
        queue.Dequeue();
        queue.Enqueue("third");

        var errors = new List<ContentError>();
        var json = db.Write(new[] { queue }, errors);

        Assert.Empty(errors);
        // This has to hold before the order is compared, because IndexOf returns -1 for missing
        // text and would pass the less-than check.
        Assert.Contains("\"second\"", json);
        Assert.True(json.IndexOf("\"second\"", StringComparison.Ordinal) < json.IndexOf("\"third\"", StringComparison.Ordinal));
        Assert.DoesNotContain("\"first\"", json);
    }
}

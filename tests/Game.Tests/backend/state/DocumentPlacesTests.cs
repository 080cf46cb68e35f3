/*
 * Checks how the crest and location maps of a player document are turned into lists of config
 * assets. Each test builds its assets in memory, reads a JSON literal through Read and runs
 * ParseCrests or ParseLocations on the result. The same lists and events are handed to the later
 * parses, so the later assertions depend on the state the earlier ones left.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Backend;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.State;

public class DocumentPlacesTests
{
    private static PlayerDocument Read(string json)
    {
        Assert.True(BackendJson.TryDeserializeLenient<PlayerDocument>(json, out var document, out _));
        return document;
    }

    private static MetaObject Meta(string name) => ConfigAsset.Create<MetaObject>(name);

    [Fact]
    public void OwnedCrestsLeaveTheAvailableListAndAnUnknownCrestIsSkipped()
    {
        var all = ConfigAsset.Create<MetaObjectContainer>();
        all.Initialize([Meta("crest_eagle"), Meta("crest_wolf"), Meta("crest_bear")]);
        var owned = ConfigAsset.Create<MetaObjectList>();
        var available = ConfigAsset.Create<MetaObjectList>();
        var received = ConfigAsset.Create<BoolEvent>();

        // A pst of 2 makes a crest owned, while crest_bear with 1 stays available, as does
        // crest_eagle, which the document doesn't mention. crest_none has no asset in all and
        // lands in neither list.
        Read("{\"crest\": {\"crest_wolf\": {\"pst\": 2}, \"crest_bear\": {\"pst\": 1}, \"crest_none\": {\"pst\": 2}}}")
            .ParseCrests(all, owned, available, received);

        Assert.Equal(new[] { "crest_wolf" }, owned.data.Select(m => m.name));
        Assert.Equal(new[] { "crest_eagle", "crest_bear" }, available.data.Select(m => m.name));
        Assert.True(received.value);

        received.value = false;
        Read("{}").ParseCrests(all, owned, available, received);
        Assert.Empty(owned.data);
        // A document without crests empties owned but leaves available with its earlier two
        // entries; a rebuild from all would have given three.
        Assert.Equal(2, available.count);
        Assert.False(received.value);
    }

    [Fact]
    public void LocationsFollowTheEditorsOrderAndAnEmptyMapChangesNothing()
    {
        var order = ConfigAsset.Create<MetaObjectContainer>();
        order.Initialize([Meta("Harbour"), Meta("Farmland"), Meta("Desert")]);
        var farmland = ConfigAsset.Create<LocationType>("Farmland");
        farmland.m_UnlockState = ConfigAsset.Create<BoolEvent>();
        var harbour = ConfigAsset.Create<LocationType>("Harbour");
        harbour.m_UnlockState = ConfigAsset.Create<BoolEvent>();
        // Harbour starts unlocked so that the false asserted below proves the parse wrote it.
        harbour.m_UnlockState.value = true;
        var desert = ConfigAsset.Create<LocationType>("Desert");
        var all = ConfigAsset.Create<CustomConfigAssetContainer>();
        all.Initialize([farmland, harbour, desert]);
        var available = ConfigAsset.Create<CustomConfigAssetContainer>();
        var unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
        var changed = ConfigAsset.Create<SOEvent>();
        var raised = 0;
        changed.Register(() => raised++);

        // Here 2 means unlocked and 1 available. Moon has no asset and is dropped, and the event
        // is raised once for the whole map.
        Read("{\"locations\": {\"Farmland\": {\"pst\": 2}, \"Desert\": {\"pst\": 2}, \"Harbour\": {\"pst\": 1}, \"Moon\": {\"pst\": 2}}}")
            .ParseLocations(order, all, available, unlocked, changed);

        Assert.Equal(new[] { "Harbour" }, available.data.Select(a => a.name));
        Assert.Equal(new[] { "Farmland", "Desert" }, unlocked.data.Select(a => a.name));
        Assert.True(farmland.m_UnlockState.value);
        Assert.False(harbour.m_UnlockState.value);
        Assert.Equal(1, raised);

        Read("{\"locations\": {}}").ParseLocations(order, all, available, unlocked, changed);
        Assert.Equal(2, unlocked.length);
        Assert.Equal(1, raised);

        // A map holding just an unknown name isn't empty, so the lists are rebuilt: unlocked loses
        // its two entries and raised goes from 1 to 2.
        Read("{\"locations\": {\"Moon\": {\"pst\": 2}}}").ParseLocations(order, all, available, unlocked, changed);
        Assert.Empty(unlocked.data);
        Assert.Equal(2, raised);
    }
}

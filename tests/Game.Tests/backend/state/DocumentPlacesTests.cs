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

        Read("{\"crest\": {\"crest_wolf\": {\"pst\": 2}, \"crest_bear\": {\"pst\": 1}, \"crest_none\": {\"pst\": 2}}}")
            .ParseCrests(all, owned, available, received);

        Assert.Equal(new[] { "crest_wolf" }, owned.data.Select(m => m.name));
        Assert.Equal(new[] { "crest_eagle", "crest_bear" }, available.data.Select(m => m.name));
        Assert.True(received.value);

        received.value = false;
        Read("{}").ParseCrests(all, owned, available, received);
        Assert.Empty(owned.data);
        Assert.Equal(2, available.count);
        Assert.False(received.value);
    }
}

/*
 * Checks the type assets and the containers that map them to data. Assets are built in memory with
 * ConfigAsset.Create, so no content folder or engine host is started. The container tests rely on
 * two kinds of lookup, by asset instance and by exact name, and use assets that share a name to
 * tell them apart.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using MatchType = Fennick.Configs.MatchType;

namespace Game.Tests.Data;

public class TypeAssetTests
{
    [Fact]
    public void NewTypeAssetsMeanNone()
    {
        // The Count member is the value a new asset carries until a real type is set.
        Assert.Equal(EMatchType.Count, ConfigAsset.Create<MatchType>().m_MatchType);
        Assert.Equal(EModeType.Count, ConfigAsset.Create<ModeType>().m_ModeType);
        Assert.Equal(200, ConfigAsset.Create<ChatTabType>().m_CharacterLimit);
    }

    [Fact]
    public void MatchContainersLookUpByIdentityAndByExactName()
    {
        var duel = ConfigAsset.Create<MatchType>("Duel");
        // Shares its name with duel but is another instance, and sits one place earlier in the
        // array below. Lookup by instance must therefore give index 2, while lookup by name stops
        // at the first match, index 1.
        var twin = ConfigAsset.Create<MatchType>("Duel");
        var squads = ConfigAsset.Create<MatchType>("Squads");
        var rating = ConfigAsset.Create<ModeType>("Rating");
        var container = ConfigAsset.Create<MatchTypeContainer>();
        container.m_DefaultModes = new[] { rating };
        container.m_MatchTypeContainer = new[]
        {
            new MatchTypeContainer.MatchData { m_Id = squads },
            new MatchTypeContainer.MatchData { m_Id = twin },
            new MatchTypeContainer.MatchData { m_Id = duel, m_Modes = new[] { rating } },
        };

        Assert.Same(container.m_MatchTypeContainer[2], container.GetData(duel));
        Assert.Same(container.m_MatchTypeContainer[1], container.GetData("Duel"));
        // Names are compared with case, so a lower-case spelling finds nothing.
        Assert.Null(container.GetData("duel"));
        Assert.Equal(2, container.GetIndex(duel));
        // An asset that is no entry's m_Id gives -1, here one of another asset type.
        Assert.Equal(-1, container.GetIndex(rating));
        Assert.Same(rating, container.GetDefault()[0]);

        var modes = ConfigAsset.Create<MatchModeContainer>();
        modes.m_MatchModeContainer = new[] { new MatchModeContainer.ModeData { m_Id = rating } };
        Assert.Same(modes.m_MatchModeContainer[0], modes.GetData(rating));
        Assert.Same(modes.m_MatchModeContainer[0], modes.GetData("Rating"));
        // An equal name is not enough when an asset is passed: this new instance is not the stored
        // one.
        Assert.Null(modes.GetData(ConfigAsset.Create<ModeType>("Rating")));
        Assert.Equal(0, modes.GetIndex(rating));
    }

    [Theory]
    [InlineData(LocationType.EDaylight.Day, LocationType.EDaylight.Night, 1)]
    [InlineData(LocationType.EDaylight.Night, LocationType.EDaylight.Day, 1)]
    [InlineData(LocationType.EDaylight.None, LocationType.EDaylight.None, 0)]
    public void ToggleSwapsDayAndNightAndLeavesNoneAlone(LocationType.EDaylight start, LocationType.EDaylight expected, int notices)
    {
        var location = ConfigAsset.Create<LocationType>();
        location.m_Daylight.value = start;
        var seen = new List<LocationType.EDaylight>();
        // Registered after the start value is set, so seen holds only what Toggle publishes: one
        // notice for a swap, none when the value stays None.
        location.m_Daylight.RegisterListener(seen.Add);

        location.Toggle();

        Assert.Equal(expected, location.m_Daylight.value);
        Assert.Equal(notices, seen.Count);
    }

    [Fact]
    public void LocationsAreFoundByIdentityAndName()
    {
        var a = ConfigAsset.Create<LocationType>("Stalingrad");
        var b = ConfigAsset.Create<LocationType>("Normandy");
        var locations = ConfigAsset.Create<LocationDataContainer>();
        locations.m_LocationDataContainer = new[]
        {
            new LocationDataContainer.LocationData { m_Id = a, m_Type = "urban" },
            new LocationDataContainer.LocationData { m_Id = b, m_Type = "forest" },
        };

        Assert.Equal("forest", locations.GetData(b)!.m_Type);
        Assert.Same(a, locations.GetId("Stalingrad"));
        Assert.Equal(1, locations.GetIndex("Normandy"));
        // The index lookup by name also respects case and reports a miss as -1, where GetId
        // reports null.
        Assert.Equal(-1, locations.GetIndex("normandy"));
        Assert.Null(locations.GetId("Berlin"));
        Assert.Same(locations.m_LocationDataContainer[0], locations[0]);
    }
}

/*
 * Delivers documents with a locations map and checks the two lists, the unlock channels and the
 * change event that the location step writes. The constructor wires three locations, their display
 * order and the event into the client; each test then puts the targets in a known earlier state
 * before Deliver, so that a rewrite can be told from no change.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Game.Tests.Backend.Client;

/// <summary>The step sorts the document's locations into available and unlocked, in the editor's location order.</summary>
public class LocationStepTests : DocumentStepTest
{
    private readonly CustomConfigAssetContainer m_Available = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_Unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly LocationType[] m_Locations;
    private int m_Changed;

    public LocationStepTests()
    {
        // The array order, Farmland, Harbour, Desert, is the one the tests index by and differs
        // from the order asset below. The order asset holds other objects that merely bear the
        // same names, so the two are joined by name.
        m_Locations = new[] { "Farmland", "Harbour", "Desert" }.Select(name =>
        {
            var location = ConfigAsset.Create<LocationType>(name);
            location.m_UnlockState = ConfigAsset.Create<BoolEvent>();
            return location;
        }).ToArray();
        var all = ConfigAsset.Create<CustomConfigAssetContainer>();
        all.Initialize(m_Locations.Cast<CustomConfigAsset>().ToArray());
        var order = ConfigAsset.Create<MetaObjectContainer>();
        order.Initialize(new[] { "Harbour", "Farmland", "Desert" }.Select(name => ConfigAsset.Create<MetaObject>(name)).ToArray());
        var changed = ConfigAsset.Create<SOEvent>();
        changed.Register(() => m_Changed++);
        Client.m_LocationOrder = order;
        Client.m_AllLocations = all;
        Client.m_AvailableLocations = m_Available;
        Client.m_UnlockedLocations = m_Unlocked;
        Client.m_LocationsChanged = changed;
    }

    private static string Names(CustomConfigAssetContainer container) => string.Join(",", container.data.Select(l => l.name));

    /// <summary>
    /// The columns are the document, the available names, the unlocked names and how often the
    /// change event is raised. A map with just an unknown name still counts as a change: both lists
    /// are emptied and the event is raised once.
    /// </summary>
    public static TheoryData<string, string, string, int> Documents => new()
    {
        // pst 1 is available, 2 unlocked; both lists follow the editor's order; an unknown name is skipped
        { "{\"locations\": {\"Farmland\": {\"pst\": 2}, \"Harbour\": {\"pst\": 1}, \"Desert\": {\"pst\": 2}, \"Nowhere\": {\"pst\": 2}}}", "Harbour", "Farmland,Desert", 1 },
        { "{\"locations\": {\"Nowhere\": {\"pst\": 2}}}", "", "", 1 },
        // an empty or absent map changes nothing and raises nothing
        { "{\"locations\": {}}", "Desert", "Harbour", 0 },
        { "{}", "Desert", "Harbour", 0 },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void LocationsAreSortedInTheEditorsOrder(string json, string available, string unlocked, int raised)
    {
        // Desert available and Harbour unlocked are the earlier contents; the rows for an empty or
        // absent map expect exactly these back.
        m_Available.Initialize(new CustomConfigAsset[] { m_Locations[2] });
        m_Unlocked.Initialize(new CustomConfigAsset[] { m_Locations[1] });

        Deliver(json);

        Assert.Equal((available, unlocked, raised), (Names(m_Available), Names(m_Unlocked), m_Changed));
    }

    [Fact]
    public void EachLocationsUnlockChannelFollowsItsState()
    {
        // Harbour starts unlocked, so the false expected for its pst of 1 has to be written by the
        // step. Desert is not in the document and stays false.
        m_Locations[1].m_UnlockState.value = true;

        Deliver("{\"locations\": {\"Farmland\": {\"pst\": 2}, \"Harbour\": {\"pst\": 1}}}");

        Assert.Equal(new[] { true, false, false }, m_Locations.Select(l => l.m_UnlockState.value));
    }
}

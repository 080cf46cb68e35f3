/*
 * Compares the location data held in several places: the menu's containers, the daylight timings,
 * the backend's JSON files and the scene catalogue. Content assets come through a scope opened on
 * the repository, while the backend files are read straight from disk. A new location, or a
 * changed order, has to be made in all of these and in s_Locations together.
 */
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using Game.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Menu.Lobby;

/// <summary>
/// The sample locations: every list that names them names the same ones in the same order, the backend's unlock order
/// included (it decides which locations open, so a difference would roll every unlock back).
/// </summary>
public sealed class LocationContentTests
{
    /// <summary>
    /// The order counts as much as the names, because the sequences are compared element by
    /// element.
    /// </summary>
    private static readonly string[] s_Locations = { "Farmland", "Harbour", "Dunes", "Glacier", "Outpost" };

    private static JObject Backend(string file) => JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", file)));

    [Fact]
    public void TheFiveLocationsAreListedAlikeByTheMenuTheDaylightAndTheBackend()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());

        Assert.Equal(s_Locations, scope.Asset<LocationDataContainer>("Locations").m_LocationDataContainer.Select(e => e.m_Id.name));
        Assert.Equal(s_Locations, scope.Asset<MetaObjectContainer>("LocationOrder").m_Data.Select(m => m.name));
        Assert.Equal(s_Locations, scope.Asset<CustomConfigAssetContainer>("AllLocations").data.Select(l => l.name));
        Assert.Equal(s_Locations, scope.Asset<MetaObjectContainer>("LocationDaylightTimings").m_Data.Select(m => m.name));
        Assert.Equal(s_Locations, Backend("economy.json")["locations"]!["order"]!.Values<string>());
        // Phrase ids are not compared by name here, so this list is held only to the same length.
        Assert.Equal(s_Locations.Length, scope.Asset<PhraseIdContainer>("HistoryLocationNames").m_Data.Length);
    }

    [Fact]
    public void EveryLocationHasItsChannelsAKnownIconAndALocationTypeText()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        // Icons are matched against the catalogue's sprite keys with exact case, so a key that
        // exists under another kind does not count.
        var sprites = ContentSystem.catalog.locations.Where(l => l.Kind == ContentKind.Sprite).Select(l => l.PrimaryKey).ToHashSet(StringComparer.Ordinal);

        foreach (var entry in scope.Asset<LocationDataContainer>("Locations").m_LocationDataContainer)
        {
            Assert.NotNull(entry.m_Id.m_UnlockState);
            Assert.NotNull(entry.m_Id.m_DownloadState);
            Assert.Contains(entry.m_IconKey.key, sprites);
            // The type is stored as text and must parse to an ELocationType with matching case.
            Assert.True(Enum.TryParse<ELocationType>(entry.m_Type, out _), entry.m_Type);
        }

        // the tutorial location is an identity of its own, never offered nor ordered
        var tutorial = scope.Asset<LocationType>("Tutorial");
        Assert.NotNull(tutorial);
        Assert.DoesNotContain("Tutorial", scope.Asset<MetaObjectContainer>("LocationOrder").m_Data.Select(m => m.name));
    }
    /// <summary>
    /// Day and night follow from the offset and the two durations alone, so equal numbers on both
    /// sides give the same phase at the same time.
    /// </summary>
    [Fact]
    public void TheBackendsNightIsTheLobbysNight()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var fields = scope.Asset<EnumType>("LocationTimingFields");
        var timings = (JObject)Backend("config.json")["locationTimings"]!;
        // Finds the field's position by its name in the enumeration asset, so reordering the
        // enumeration does not mix up the three timings.
        long Field(MetaObject meta, string name) => ((LongValue)meta.Get(new EnumValue(fields, fields.IndexOf(name, false)))!).value;

        // Json.NET keeps properties in file order, so this also checks the order of the backend's
        // entries.
        Assert.Equal(s_Locations, timings.Properties().Select(p => p.Name));
        foreach (var meta in scope.Asset<MetaObjectContainer>("LocationDaylightTimings").m_Data)
        {
            var backend = (JObject)timings[meta.name]!;
            Assert.Equal((Field(meta, "Offset"), Field(meta, "DayDuration"), Field(meta, "NightDuration")),
                (backend.Value<long>("offset"), backend.Value<long>("day"), backend.Value<long>("night")));
        }
    }

    [Fact]
    public void EveryLocationHasItsMatchScenesAndHarbourLacksItsEasyOne()
    {
        using var scope = new GameContentScope("repository", root: ContentRoot.Find());
        var scenes = ContentSystem.catalog.locations.Where(l => l.Kind == ContentKind.Scene).Select(l => l.PrimaryKey).ToHashSet(StringComparer.Ordinal);

        foreach (var location in s_Locations)
        {
            Assert.Contains(location + "_Normal", scenes);
            Assert.Contains(location + "_Night_Normal", scenes);
            // Other locations need both easy scenes, day and night; for Harbour the pair must not
            // be complete.
            Assert.Equal(location != "Harbour", scenes.Contains(location + "_Easy") && scenes.Contains(location + "_Night_Easy"));
        }
    }
}

/*
 * Runs the lobby's LocationUnlock component against the embedded backend and compares the lists on
 * both sides. Start brings up the client, Patch sets the player's recon points and location
 * states, and Unlock wakes the component on those values. Writing a location to m_Chosen triggers
 * the purchase; Confirmed or RolledBack then checks the backend's verdict.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Location;
using Game.Tests.Backend.EconomyCommands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>
/// A location unlocked through the lobby's unlock on the embedded backend: the backend works out the same lists, keeps
/// them over a restart, and refuses an unlock without a recon point.
/// </summary>
public sealed class EmbeddedLocationUnlockTests : EmbeddedEconomyTest
{
    private readonly MetaObjectContainer m_Order = ConfigAsset.Create<MetaObjectContainer>();
    private readonly CustomConfigAssetContainer m_All = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_Available = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_Unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly SOEvent m_Changed = ConfigAsset.Create<SOEvent>();
    private readonly CustomConfigAssetEvent m_Chosen = ConfigAsset.Create<CustomConfigAssetEvent>();
    private readonly LongSOEventContainer m_Currencies = ConfigAsset.Create<LongSOEventContainer>();

    public EmbeddedLocationUnlockTests()
        : base("location-player", "fennick-embedded-locations")
    {
        // the client's order is the backend's own
        var economy = JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot.Find()!, "backend", "economy.json")));
        var names = economy["locations"]!["order"]!.Values<string>().Select(n => n!).ToArray();
        // The order entries and the locations are separate assets made from the same names, so the
        // name is what links the two lists.
        m_Order.m_Data = names.Select(n => ConfigAsset.Create<MetaObject>(n)).ToArray();
        m_All.m_Data = names.Select(n =>
        {
            var location = ConfigAsset.Create<LocationType>(n);
            location.m_UnlockState = ConfigAsset.Create<BoolEvent>();
            return (CustomConfigAsset)location;
        }).ToArray();
        // The container is indexed by the number of the currency type, so it needs enough channels
        // to reach Recon.
        m_Currencies.m_Data = Enumerable.Range(0, 8).Select(_ => ConfigAsset.Create<LongEvent>()).ToArray();
    }

    private LongEvent Recon => m_Currencies[(int)Fennick.VarnexData.ECurrencyType.Recon];

    /// <summary>
    /// The client gets the same list and currency objects that Unlock gives to the component. A
    /// local unlock and a document from the backend therefore write to one shared state, which is
    /// what the tests compare.
    /// </summary>
    protected override void Configure(VarnexClient client)
    {
        client.m_LocationOrder = m_Order;
        client.m_AllLocations = m_All;
        client.m_AvailableLocations = m_Available;
        client.m_UnlockedLocations = m_Unlocked;
        client.m_LocationsChanged = m_Changed;
        client.m_Currencies = m_Currencies;
    }

    /// <summary>
    /// Call it after Start and Patch, so that the component wakes with the player's lists and
    /// points already in place.
    /// </summary>
    private void Unlock()
    {
        var obj = UiKit.Inactive("LocationUnlock");
        obj.AddComponent<LocationUnlock>()
            .Set("m_UnlockedLocation", m_Chosen).Set("m_LocationsUpdated", m_Changed).Set("m_ReconPoints", Recon)
            .Set("m_LocationsOrder", m_Order).Set("m_AllowedLocations", m_Available).Set("m_UnlockedLocations", m_Unlocked).Set("m_AllLocations", m_All);
        obj.SetActive(true);
    }

    /// <summary>
    /// Sorted by ordinal so that the comparisons do not depend on the order within a list.
    /// </summary>
    private static string[] Names(CustomConfigAssetContainer list) => list.data.Select(a => a.name).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// State 2 is a purchased location and 1 an unlocked one that can be bought. Buying Harbour
    /// takes one of the two recon points and moves it from the available to the unlocked list.
    /// </summary>
    [Fact]
    public void AnUnlockIsTheBackendsOwnChangeAndItsListsAreTheOnesStoredAfterARestart()
    {
        Start();
        Patch("""{"recon": 2, "locations": {"Farmland": {"pst": 2}, "Harbour": {"pst": 1}, "Outpost": {"pst": 1}}}""");
        Unlock();
        Assert.Equal(new[] { "Harbour", "Outpost" }, Names(m_Available));

        m_Chosen.value = m_All.data.First(l => l.name == "Harbour");
        Confirmed("purchaselocation");
        var unlocked = Names(m_Unlocked);
        var available = Names(m_Available);
        Assert.Equal(new[] { "Farmland", "Harbour" }, unlocked);
        Assert.Equal(1, Recon.value);

        Restart();

        // The names taken before the restart are compared with the lists after it, so a local
        // result that differs from the stored one would show up here.
        Assert.Equal(unlocked, Names(m_Unlocked));
        Assert.Equal(available, Names(m_Available));
        var stored = m_documents[^1];
        // Dunes was not in the patch, yet it is stored as unlocked: buying Harbour opened it for
        // purchase.
        Assert.Equal((EPurchaseState.Purchased, EPurchaseState.Unlocked), (stored.locations!["Harbour"].pst, stored.locations["Dunes"].pst));
        Assert.Equal(1, stored.recon);
    }

    [Fact]
    public void AnUnlockWithoutAReconPointIsRefusedAndRolledBackToTheStoredLists()
    {
        Start();
        Patch("""{"recon": 1, "locations": {"Farmland": {"pst": 2}, "Harbour": {"pst": 1}, "Outpost": {"pst": 1}}}""");
        Unlock();
        Assert.Equal(new[] { "Harbour", "Outpost" }, Names(m_Available));
        // the point is spent elsewhere before this client's unlock arrives
        PatchStored("""{"recon": 0}""");

        // The client still counts one point, so it accepts the unlock locally and goes from 1 to
        // 0. The stored balance is already 0, so the backend refuses, and Harbour has to return to
        // the available list.
        m_Chosen.value = m_All.data.First(l => l.name == "Harbour");
        Assert.Equal(0, Recon.value);

        RolledBack("purchaselocation", d => d.locations!["Harbour"].pst == EPurchaseState.Unlocked);
        Assert.Equal(new[] { "Farmland" }, Names(m_Unlocked));
        Assert.Equal(new[] { "Harbour", "Outpost" }, Names(m_Available));
        Assert.Equal(0, m_documents[^1].recon);
    }
}

/*
 * Covers how locations are offered and unlocked with recon points, and the lobby parts that show
 * it. The first class activates a LocationUnlock over an order of names, then writes a chosen
 * location or a new point count and compares the lists, the pending backend delta and the sent
 * events. The second class does the same for the card badges, the availability flag and the forced
 * navigation. In both, the containers and events are shared fields that must be filled before the
 * component is activated, since activation already computes a first result.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Analytics;
using Game.Tests.Backend.Commands;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json;
using Platform.Attribution;
using SOEvents;

namespace Game.Tests.Menu.Lobby;

/// <summary>The offers of the unlock order (A, B, C, D, E), an unlock's local change and what it sends.</summary>
public sealed class LocationUnlockTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly CustomConfigAssetEvent m_Chosen = ConfigAsset.Create<CustomConfigAssetEvent>();
    private readonly SOEvent m_Updated = ConfigAsset.Create<SOEvent>();
    private readonly LongEvent m_Recon = ConfigAsset.Create<LongEvent>();
    private readonly MetaObjectContainer m_Order = ConfigAsset.Create<MetaObjectContainer>();
    private readonly CustomConfigAssetContainer m_Allowed = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_Unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_All = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly EventParameters m_Analytics = ConfigAsset.Create<EventParameters>();
    private readonly AttributionEventSend m_Attribution = ConfigAsset.Create<AttributionEventSend>();
    /// <summary>
    /// Keeps one LocationType per name, so that the order, the unlocked list and the chosen value
    /// refer to the same instance.
    /// </summary>
    private readonly Dictionary<string, LocationType> m_Locations = new();
    private int m_UpdateRaises;

    /// <summary>
    /// The static attribution object is replaced first, so that the events tracked by an earlier
    /// test are not counted in this one. The default order has five names, which leaves offers
    /// apart from each other in most cases.
    /// </summary>
    public LocationUnlockTests()
    {
        Attribution.current = new Attribution();
        m_Attribution.m_AndroidId = "loc42";
        Order("A", "B", "C", "D", "E");
        m_Updated.Register(() => m_UpdateRaises++);
    }

    /// <summary>
    /// The attribution object is static and would outlive the test, so it is replaced again before
    /// the host and the base class are cleaned up.
    /// </summary>
    public override void Dispose()
    {
        Attribution.current = new Attribution();
        m_Host.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Sets the unlock order and the list of known locations from the same names. Must run before
    /// Unlock to affect the first calculation; with no names both arrays are empty.
    /// </summary>
    private void Order(params string[] names)
    {
        m_Order.m_Data = names.Select(n => ConfigAsset.Create<MetaObject>(n)).ToArray();
        m_All.m_Data = names.Select(Location).ToArray();
    }

    private CustomConfigAsset Location(string name)
    {
        // Creates the location on first use only. A second asset with the same name would be a
        // different object, and a list searched by reference would not find it.
        if (!m_Locations.TryGetValue(name, out var location))
        {
            location = ConfigAsset.Create<LocationType>(name);
            location.m_UnlockState = ConfigAsset.Create<BoolEvent>(name + "Unlocked");
            m_Locations[name] = location;
        }
        return location;
    }

    /// <summary>
    /// Activates a LocationUnlock with the given points and open locations. Both are in place
    /// before activation, so the first offers are calculated from them; later changes go through
    /// m_Chosen or m_Recon.
    /// </summary>
    private LocationUnlock Unlock(long recon, params string[] unlocked)
    {
        m_Unlocked.m_Data = unlocked.Select(Location).ToArray();
        m_Recon.SetValue(recon);
        var obj = UiKit.Inactive("LocationUnlock");
        var component = obj.AddComponent<LocationUnlock>()
            .Set("m_UnlockedLocation", m_Chosen).Set("m_LocationsUpdated", m_Updated).Set("m_ReconPoints", m_Recon)
            .Set("m_LocationsOrder", m_Order).Set("m_AllowedLocations", m_Allowed).Set("m_UnlockedLocations", m_Unlocked)
            .Set("m_AllLocations", m_All).Set("m_AttributionEventSend", m_Attribution).Set("m_AnalyticsParameters", m_Analytics);
        obj.SetActive(true);
        return component;
    }

    private static string[] Names(CustomConfigAssetContainer list) => list.data.Select(a => a.name).ToArray();

    /// <summary>
    /// Serialises the pending change with the backend's contract resolver and without null members,
    /// so the expected strings hold just the locations that an unlock touched.
    /// </summary>
    private string SentDelta() => JsonConvert.SerializeObject(VarnexBase.PendingDeltaForTests(0), new JsonSerializerSettings
    {
        ContractResolver = new Fennick.Backend.BackendContractResolver(), NullValueHandling = NullValueHandling.Ignore,
    });

    /// <summary>
    /// The offers are the two ends of what is left in the order. With A open, B to E are left,
    /// which gives B and E; with D alone left, both ends are the same location and it is offered
    /// once. With nothing open A stands alone, even with two points, and zero points offer nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0], new[] { "A" })]
    [InlineData(2, new string[0], new[] { "A" })]
    [InlineData(2, new[] { "A" }, new[] { "B", "E" })]
    [InlineData(1, new[] { "A" }, new[] { "B", "E" })]
    [InlineData(1, new[] { "A", "B", "C", "E" }, new[] { "D" })]
    [InlineData(1, new[] { "A", "B", "C", "D", "E" }, new string[0])]
    [InlineData(0, new[] { "A" }, new string[0])]
    public void TheOffersAreTheFirstAndLastLeftAndOnlyTheFirstWhileNothingIsOpen(long recon, string[] unlocked, string[] offered)
    {
        Unlock(recon, unlocked);

        Assert.Equal(offered, Names(m_Allowed));
        // Activation announces the new offers once when there is a point to spend, and stays
        // silent at zero.
        Assert.Equal(recon > 0 ? 1 : 0, m_UpdateRaises);
    }

    [Fact]
    public void WithNothingOpenAndAnEmptyOrderNothingIsOfferedAndNothingBreaks()
    {
        // Replaces the five names from the constructor with none, so there is no first location to
        // offer. The update is still announced.
        Order();

        Unlock(1);

        Assert.Empty(m_Allowed.data);
        Assert.Equal(1, m_UpdateRaises);
    }

    [Fact]
    public void UnlockingTheFirstOfferPutsItFirstAndSendsTheNewOfferWithNothingToLock()
    {
        // Two points with A open offer B and E.
        Unlock(2, "A");

        m_Chosen.value = Location("B");

        Assert.Equal(new[] { "B", "A" }, Names(m_Unlocked));
        // After B, the locations left are C, D and E. E was already offered and keeps its place,
        // while C is the new first one and is added behind it.
        Assert.Equal(new[] { "E", "C" }, Names(m_Allowed));
        Assert.Equal(1, m_Recon.value);
        var send = Assert.Single(Fake.Sends);
        Assert.Equal("purchaselocation", send.Name);
        Assert.Equal("B", Newtonsoft.Json.Linq.JObject.Parse(send.Payload!).Value<string>("id"));
        // In these deltas 2 goes with the unlocked location, 1 with a newly offered one and 0 with
        // one whose offer is withdrawn. E is missing because its state did not change.
        Assert.Equal("{\"locations\":{\"B.pst\":2,\"C.pst\":1}}", SentDelta());
        // One raise comes from the activation and one from the unlock.
        Assert.Equal(2, m_UpdateRaises);
    }

    [Fact]
    public void UnlockingWithTheLastPointLocksTheOtherOfferAndEmptiesTheOffers()
    {
        // A single point is spent by the unlock, so none is left for the other offer. E therefore
        // goes back to 0 in the delta and no new location is offered.
        Unlock(1, "A");

        m_Chosen.value = Location("B");

        Assert.Equal(new[] { "B", "A" }, Names(m_Unlocked));
        Assert.Empty(m_Allowed.data);
        Assert.Equal(0, m_Recon.value);
        Assert.Equal("{\"locations\":{\"B.pst\":2,\"E.pst\":0}}", SentDelta());
    }

    [Fact]
    public void UnlockingTheLastOfferAddsItAtTheEnd()
    {
        Unlock(2, "A");

        m_Chosen.value = Location("E");

        // E was the last offer, so it joins behind A, whereas the first offer B goes in front.
        // What is left is B, C and D, so B stays offered and D replaces E.
        Assert.Equal(new[] { "A", "E" }, Names(m_Unlocked));
        Assert.Equal(new[] { "B", "D" }, Names(m_Allowed));
        Assert.Equal("{\"locations\":{\"E.pst\":2,\"D.pst\":1}}", SentDelta());
    }

    [Fact]
    public void ALocationThatIsNotOfferedChangesNothingAndSendsNothing()
    {
        Unlock(2, "A");

        // C lies between the offers B and E. It must be turned down before the point is spent, the
        // list is changed or a command is sent.
        m_Chosen.value = Location("C");

        Assert.Equal(new[] { "A" }, Names(m_Unlocked));
        Assert.Equal(2, m_Recon.value);
        Assert.Empty(Fake.Sends);
    }

    [Fact]
    public void PointsRecalculateOnlyAtExactlyOneAndEmptyTheOffersAtZero()
    {
        // Starting at zero leaves the offers empty, so any later entry must come from a change of
        // the points.
        Unlock(0, "A");
        Assert.Empty(m_Allowed.data);

        m_Recon.value = 2;
        Assert.Empty(m_Allowed.data);

        m_Recon.value = 1;
        Assert.Equal(new[] { "B", "E" }, Names(m_Allowed));
        // Removing E by hand leaves a mark: a recalculation at 2 or 3 points would bring it back,
        // and the check for B alone would fail.
        m_Allowed.RemoveAt(1);

        m_Recon.value = 2;
        m_Recon.value = 3;
        Assert.Equal(new[] { "B" }, Names(m_Allowed));

        int raises = m_UpdateRaises;
        m_Recon.value = 0;
        Assert.Empty(m_Allowed.data);
        // Emptying the offers at zero does not raise the update event.
        Assert.Equal(raises, m_UpdateRaises);
    }

    [Fact]
    public void AnUnlockSendsOneAnalyticsEventAndOneAttributionEventNamingTheLocation()
    {
        var logger = new RecordingEventLogger();
        // The logger is static, so the finally block has to clear it even when an assertion fails;
        // otherwise later tests would write into this recorder.
        ParameteredVarnexEvent.s_EventLogger = logger;
        try
        {
            // The event asset shares m_Analytics with the unlock component. That is how the
            // location's name and the action reach the logged event.
            AnalyticsScope.Make<ParameteredVarnexEvent>(e => { e.m_Type = "location"; e.m_Params = m_Analytics; });
            Unlock(2, "A");

            m_Chosen.value = Location("B");

            var sent = Assert.Single(logger.events);
            Assert.Equal(("location", "B", "UNLOCKED"), (sent.type, sent.modifier, sent.action));
            var tracked = Assert.Single(Attribution.current.tracked);
            // The token is the one given to the attribution asset in the constructor.
            Assert.Equal("loc42", tracked.eventToken);
            Assert.Equal(new[] { new KeyValuePair<string, string>("locationid", "B") }, tracked.callbackParameters);
        }
        finally
        {
            ParameteredVarnexEvent.s_EventLogger = null;
        }
    }
}

/// <summary>The card badges, the unlock badge's button, the availability flag and the forced navigation.</summary>
public sealed class LocationScreenPartsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly SOEvent m_Updated = ConfigAsset.Create<SOEvent>();
    private readonly LongEvent m_Recon = ConfigAsset.Create<LongEvent>();
    private readonly CustomConfigAssetContainer m_Allowed = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetContainer m_Unlocked = ConfigAsset.Create<CustomConfigAssetContainer>();
    private readonly CustomConfigAssetEvent m_Chosen = ConfigAsset.Create<CustomConfigAssetEvent>();
    private readonly LocationType m_Harbour = ConfigAsset.Create<LocationType>("Harbour");

    public LocationScreenPartsTests() => m_Harbour.m_UnlockState = ConfigAsset.Create<BoolEvent>("HarbourUnlocked");

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Builds an active pool of badges from an inactive template. With withAction the template
    /// carries a LocationUnlockAction that writes to m_Chosen, so a badge taken from the pool can
    /// be clicked in a test.
    /// </summary>
    private SceneObjectPool Pool(string name, bool withAction)
    {
        var template = UiKit.Inactive(name + "Badge", rect: true);
        if (withAction)
            template.AddComponent<LocationUnlockAction>().Set("m_UnlockedLocation", m_Chosen);
        var holder = UiKit.Inactive(name + "Pool", rect: true);
        var pool = holder.AddComponent<SceneObjectPool>().Set("m_ObjectTemplate", template).Set("m_Container", holder.transform).Set("m_BufferSize", 2);
        holder.SetActive(true);
        return pool;
    }

    /// <summary>
    /// Builds the Harbour card with its two badge pools and a list that records its responses in
    /// order. Fill m_Allowed and m_Unlocked first: activation evaluates the card and already adds
    /// an entry to calls.
    /// </summary>
    private (LocationState state, SceneObjectPool locked, SceneObjectPool available, List<string> calls) Card()
    {
        var locked = Pool("Locked", false);
        var available = Pool("Available", true);
        var calls = new List<string>();
        var obj = UiKit.Inactive("HarbourCard", rect: true);
        ((RectTransform)obj.transform).sizeDelta = new System.Numerics.Vector2(240, 160);
        // A position and size other than the defaults, so that a badge which merely kept its own
        // would not pass for one laid over the card.
        obj.transform.position = new System.Numerics.Vector3(300, 200, 0);
        var onUnlocked = new ResponseList();
        onUnlocked.AddListener(() => calls.Add("unlocked"));
        var onLocked = new ResponseList();
        onLocked.AddListener(() => calls.Add("locked"));
        var state = obj.AddComponent<LocationState>()
            .Set("m_LocationId", m_Harbour).Set("m_LocationsUpdated", m_Updated).Set("m_AllowedLocations", m_Allowed)
            .Set("m_UnlockedLocations", m_Unlocked).Set("m_LockedObjects", locked).Set("m_AvailableObjects", available)
            .Set("m_OnUnlocked", onUnlocked).Set("m_OnLocked", onLocked);
        obj.SetActive(true);
        return (state, locked, available, calls);
    }

    [Fact]
    public void AnOfferedCardShowsBothBadgesOverItAndItsButtonUnlocksThatLocation()
    {
        m_Allowed.Add(m_Harbour);
        var (state, locked, available, calls) = Card();

        Assert.Equal((1, 1), (locked.activeCount, available.activeCount));
        Assert.Equal(new[] { "locked" }, calls);
        var badge = state.availableBadge!;
        Assert.Equal(state.transform.position, badge.transform.position);
        Assert.Equal(new System.Numerics.Vector2(240, 160), ((RectTransform)badge.transform).rect.size);

        // The button has no location of its own in the template, so the card must have handed it
        // over when it took the badge from the pool.
        badge.GetComponent<LocationUnlockAction>()!.Unlock();
        Assert.Same(m_Harbour, m_Chosen.value);
    }

    [Fact]
    public void OpeningTheLocationReturnsBothBadgesAndSetsItsUnlockState()
    {
        m_Allowed.Add(m_Harbour);
        var (state, locked, available, calls) = Card();
        int unlockWrites = 0;
        // Registered after the card's activation, so just the writes caused by the later updates
        // are counted.
        m_Harbour.m_UnlockState.Register(() => unlockWrites++);

        m_Allowed.Clear();
        m_Unlocked.Add(m_Harbour);
        m_Updated.Raise();
        // The second raise repeats an unchanged state. The unlocked response runs again, but the
        // unlock state is written once and no badge is returned twice.
        m_Updated.Raise();

        Assert.Equal((0, 0), (locked.activeCount, available.activeCount));
        Assert.Null(state.lockedBadge);
        Assert.True(m_Harbour.m_UnlockState.value);
        Assert.Equal(1, unlockWrites);
        Assert.Equal(new[] { "locked", "unlocked", "unlocked" }, calls);
    }

    [Fact]
    public void AnOfferTakenAwayReturnsOnlyTheUnlockBadgeAndADisabledCardHearsNothing()
    {
        m_Allowed.Add(m_Harbour);
        var (state, locked, available, _) = Card();

        // The location is now neither offered nor unlocked, so the locked badge stays and the
        // unlock badge alone goes back.
        m_Allowed.Clear();
        m_Updated.Raise();
        Assert.Equal((1, 0), (locked.activeCount, available.activeCount));

        state.enabled = false;
        m_Allowed.Add(m_Harbour);
        m_Updated.Raise();
        Assert.Equal(0, available.activeCount);
        // Enabling evaluates the lists again, so the offer added while the card was disabled shows
        // up without another raise.
        state.enabled = true;
        Assert.Equal(1, available.activeCount);
    }

    /// <summary>
    /// Each condition is left out once: an offer without a point and points without an offer both
    /// give false.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 0, false)]
    public void TheAvailabilityFlagNeedsAPointAndAnOffer(long recon, int offers, bool expected)
    {
        var flag = ConfigAsset.Create<BoolEvent>();
        if (offers > 0)
            m_Allowed.Add(m_Harbour);
        m_Recon.SetValue(recon);
        var obj = UiKit.Inactive("ReconFlag");
        obj.AddComponent<ReconAvailableNotification>().Set("m_LocationsChanged", m_Updated).Set("m_AvailableLocations", m_Allowed)
            .Set("m_ReconPoints", m_Recon).Set("m_ReconAvailable", flag);
        obj.SetActive(true);
        m_Host.Step();
        Assert.Equal(expected, flag.value);

        // No host step follows, so the flag has to fall within the write itself.
        m_Recon.value = 0;
        Assert.False(flag.value);
    }

    [Fact]
    public void TheForcedNavigationFiresOncePerReceivedPointAndOnlyWithOneLocationOpen()
    {
        var request = ConfigAsset.Create<SOEvent>();
        var start = ConfigAsset.Create<SOEvent>();
        var allowed = ConfigAsset.Create<BoolEvent>();
        allowed.SetValue(true);
        int starts = 0;
        start.Register(() => starts++);
        m_Unlocked.Add(ConfigAsset.Create<LocationType>("Farmland"));
        var obj = UiKit.Inactive("ForcedNavigation");
        obj.AddComponent<LocationForcedNavigation>().Set("m_RequestNavigation", request).Set("m_StartNavigation", start)
            .Set("m_AllowedNavigation", allowed).Set("m_Recon", m_Recon).Set("m_UnlockedLocations", m_Unlocked);
        obj.SetActive(true);

        // One location is open and navigation is allowed, but no point has been received yet.
        request.Raise();
        Assert.Equal(0, starts);

        m_Recon.value = 1;
        request.Raise();
        // The second request finds the point already used, so one point gives one start.
        request.Raise();
        Assert.Equal(1, starts);

        // A later document writes the same point again: that is no point received.
        m_Recon.value = 1;
        request.Raise();
        Assert.Equal(1, starts);

        // Going through 0 makes the following 1 a newly received point. With two locations open
        // the request is refused, and the point is not used up.
        m_Recon.value = 0;
        m_Recon.value = 1;
        m_Unlocked.Add(m_Harbour);
        request.Raise();
        Assert.Equal(1, starts);

        // Back to Farmland alone, with navigation now forbidden. This refusal keeps the point as
        // well, which is why the last request can still start the navigation and bring the count
        // to 2.
        m_Unlocked.RemoveAt(1);
        allowed.value = false;
        request.Raise();
        Assert.Equal(1, starts);
        allowed.value = true;
        request.Raise();
        Assert.Equal(2, starts);
    }
}

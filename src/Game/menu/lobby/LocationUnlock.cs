/*
 * Decides which locations are on offer and carries out an unlock. Awake and a recon balance of 1
 * rebuild the offers through RecalculateAllowedLocations; a location written to m_UnlockedLocation
 * runs OnLocationUnlocked, which moves it to the unlocked list, takes one point, adjusts the
 * offers, sends the request and raises m_LocationsUpdated. Both paths use AddNewOffers, which
 * reads the unlocked list through RemainingOrder, so that list must be updated first.
 * m_PurchasingLocation keeps the point change from rebuilding the offers halfway.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Location;

/// <summary>
/// Offers locked locations while the player holds recon points (the first and the last left in the unlock order,
/// only the first while nothing is open) and unlocks the chosen one: applied here at once, then sent with the
/// states it expects of the locations that open or close with it.
/// </summary>
public class LocationUnlock : SceneComponent
{
    public const string UnlockedAction = "UNLOCKED";
    public const string AttributionParameter = "locationid";

    [SerializeField] private CustomConfigAssetEvent m_UnlockedLocation;
    [SerializeField] private SOEvent m_LocationsUpdated;
    [SerializeField] private LongEvent m_ReconPoints;
    [SerializeField] private MetaObjectContainer m_LocationsOrder;
    [SerializeField] private CustomConfigAssetContainer m_AllowedLocations;
    [SerializeField] private CustomConfigAssetContainer m_UnlockedLocations;
    [SerializeField] private CustomConfigAssetContainer m_AllLocations;
    [SerializeField] private AttributionEventSend? m_AttributionEventSend;
    [SerializeField] private EventParameters? m_AnalyticsParameters;

    [NonSerialized] private bool m_PurchasingLocation;
    [NonSerialized] private readonly List<string> m_Order = new();
    [NonSerialized] private Action? m_OnUnlock;
    [NonSerialized] private Action? m_OnRecon;

    protected override void Awake()
    {
        m_UnlockedLocation?.Register(m_OnUnlock = OnLocationUnlocked);
        m_ReconPoints?.Register(m_OnRecon = OnReconChanged);
        RecalculateAllowedLocations();
    }

    protected override void OnDestroy()
    {
        if (m_OnUnlock != null)
            m_UnlockedLocation?.Unregister(m_OnUnlock);
        if (m_OnRecon != null)
            m_ReconPoints?.Unregister(m_OnRecon);
    }

    private long recon => m_ReconPoints != null ? m_ReconPoints.value : 0;

    public void RecalculateAllowedLocations()
    {
        if (m_PurchasingLocation || m_AllowedLocations == null)
            return;
        m_AllowedLocations.Clear();
        if (recon <= 0)
            return;
        // Nothing is collected here, because only an unlock reports its new offers to the backend.
        AddNewOffers(null);
        m_LocationsUpdated?.Raise();
    }

    private void OnReconChanged()
    {
        if (m_PurchasingLocation)
            return;
        // A balance above 1 leaves the offers as they are; 1 rebuilds them and 0 or less clears
        // them.
        var points = recon;
        if (points <= 0)
            m_AllowedLocations?.Clear();
        else if (points == 1)
            RecalculateAllowedLocations();
    }

    private void OnLocationUnlocked()
    {
        var location = m_UnlockedLocation != null ? m_UnlockedLocation.value : null;
        if (location == null || m_AllowedLocations == null || m_UnlockedLocations == null)
            return;
        // Only a location on offer can be unlocked; any other value in the channel is ignored and
        // costs no point.
        int offeredAt = m_AllowedLocations.IndexOf(location);
        if (offeredAt < 0)
            return;
        if (offeredAt == 0)
            m_UnlockedLocations.Insert(location, 0);
        else
            m_UnlockedLocations.Add(location);
        m_AllowedLocations.RemoveAt(offeredAt);

        // Writing the points calls OnReconChanged. Unguarded, a drop from 2 to 1 would already add
        // the new offers and leave newlyOffered empty, and a drop from 1 to 0 would clear the list
        // before toLock is read.
        m_PurchasingLocation = true;
        try
        {
            if (m_ReconPoints != null)
                m_ReconPoints.value = m_ReconPoints.value - 1;
        }
        finally
        {
            // In a finally block, so a listener that throws cannot leave recalculation switched
            // off.
            m_PurchasingLocation = false;
        }

        if (m_AnalyticsParameters != null)
        {
            m_AnalyticsParameters.SetModifier(location.name);
            m_AnalyticsParameters.SetAction(UnlockedAction);
            m_AnalyticsParameters.Raise();
        }

        var newlyOffered = new List<string>();
        var toLock = new List<string>();
        // The last point is spent, so the offers still standing close again; their names are
        // gathered before Clear removes them.
        if (recon <= 0)
        {
            foreach (var offered in m_AllowedLocations.data)
            {
                if (offered != null)
                    toLock.Add(offered.name);
            }
            m_AllowedLocations.Clear();
        }
        else
        {
            AddNewOffers(newlyOffered);
        }

        VarnexPurchaseLocation.Send(new VarnexPurchaseLocation.RequestData(location.name), newlyOffered.ToArray(), toLock.ToArray());
        m_AttributionEventSend?.Send(new[] { new KeyValuePair<string, string>(AttributionParameter, location.name) });
        m_LocationsUpdated?.Raise();
    }

    /// <summary>The names of the unlock order whose location is not open yet, in order.</summary>
    public IReadOnlyList<string> RemainingOrder()
    {
        // The returned list is this shared field, refilled by the next call, so a caller must not
        // keep it. With the order A, B, C and B open it holds A, C.
        m_Order.Clear();
        if (m_LocationsOrder == null)
            return m_Order;
        foreach (var entry in m_LocationsOrder.data)
        {
            if (entry != null && (m_UnlockedLocations == null || !m_UnlockedLocations.Exists(entry.name)))
                m_Order.Add(entry.name);
        }
        return m_Order;
    }

    // Nothing open: only the first left; otherwise the first and the last left. An empty order offers nothing.
    private void AddNewOffers(List<string>? added)
    {
        var remaining = RemainingOrder();
        if (remaining.Count == 0)
            return;
        AddOffer(remaining[0], added);
        bool anyOpen = m_UnlockedLocations != null && m_UnlockedLocations.length > 0;
        // With one name left, first and last are the same. For the order A, B, C, D with A open, B
        // and D are offered.
        if (anyOpen && remaining.Count > 1)
            AddOffer(remaining[^1], added);
    }

    private void AddOffer(string name, List<string>? added)
    {
        // A name without a matching asset is logged and skipped, with no other location offered in
        // its place.
        var asset = m_AllLocations?.Find(a => a != null && a.name == name);
        if (asset == null)
        {
            Log.Warning($"LocationUnlock::AddOffer the unlock order names {name}, which is no location", this);
            return;
        }
        // An offer that survived the unlock stays where it is and is not reported, so added holds
        // only names new to the list. Callers have already checked that m_AllowedLocations exists.
        if (m_AllowedLocations.Exists(asset))
            return;
        m_AllowedLocations.Add(asset);
        added?.Add(name);
    }
}

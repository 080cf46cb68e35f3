using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;
using EDaylight = Fennick.Configs.LocationType.EDaylight;

namespace Fennick.Location;

/// <summary>
/// Keeps every location's daylight on the cycle all clients share: computed from the backend clock and each location's
/// timings, rechecked every few seconds while the day/night mechanic is allowed; while it is not, every location holds
/// the default. Listeners hear only real changes.
/// </summary>
public class LocationDaylightHandler : SceneComponent
{
    /// <summary>The keys of the three timings (milliseconds) in a location's meta entry.</summary>
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Offset = new();
        public EnumValue m_DayDuration = new();
        public EnumValue m_NightDuration = new();
    }

    [SerializeField] private float m_RecheckIntervalSeconds = 10f;
    [SerializeField] private EDaylight m_DefaultDaylight = EDaylight.Day;
    [SerializeField] private SOEvent? m_ForceRecheck;
    [SerializeField] private BoolEvent? m_AllowedDaylightMechanic;
    [SerializeField] private MetaObjectContainer? m_LocationMeta;
    [SerializeField] private CustomConfigAssetContainer? m_Locations;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private readonly Dictionary<string, (long offset, long day, long night)> m_ReadMeta = new(StringComparer.Ordinal);
    [NonSerialized] private LocationType[] m_CastedLocations = System.Array.Empty<LocationType>();
    [NonSerialized] private float m_ElapsedTime;
    [NonSerialized] private bool m_ListensToForce;
    [NonSerialized] private Action? m_Recheck;
    [NonSerialized] private Action? m_MechanicChanged;

    private Action recheck => m_Recheck ??= RecheckDays;

    private Action mechanicChanged => m_MechanicChanged ??= OnMechanicChanged;

    protected override void Awake()
    {
        ReadMeta();
        m_AllowedDaylightMechanic?.Register(mechanicChanged);
        OnMechanicChanged();
    }

    protected override void OnDestroy()
    {
        m_AllowedDaylightMechanic?.Unregister(mechanicChanged);
        StopForceRecheck();
    }

    protected override void Update()
    {
        m_ElapsedTime += Engine.Time.deltaTime;
        if (m_ElapsedTime >= m_RecheckIntervalSeconds)
            RecheckDays();
    }

    /// <summary>The daylight of a location at <paramref name="now"/> (Unix milliseconds).</summary>
    public EDaylight CalculateDaylight(string locationName, long now)
    {
        if (!m_ReadMeta.TryGetValue(locationName, out var timing))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0}::{1} received location:{2} was not found in meta, use default value:Day", nameof(LocationDaylightHandler), nameof(CalculateDaylight), locationName));
            return EDaylight.Day;
        }
        long period = timing.day + timing.night;
        // the remainder keeps the dividend's sign, so the phase is 0..period-1 for any now + offset >= -period
        long phase = (now + timing.offset + period) % period;
        return phase >= timing.day ? EDaylight.Night : EDaylight.Day;
    }

    /// <summary>Every location's daylight at the shared clock's time; only changes are written.</summary>
    public void RecheckDays()
    {
        m_ElapsedTime = 0f;
        // the backend client installs the clock when it starts; until then there is no shared time to follow
        if (!Utils.Time.HasClockSource)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        foreach (var location in m_CastedLocations)
            location.m_Daylight.SetUniqueValue(CalculateDaylight(location.name, now));
    }

    private void OnMechanicChanged()
    {
        if (m_AllowedDaylightMechanic == null || m_AllowedDaylightMechanic.value)
        {
            if (!m_ListensToForce && m_ForceRecheck != null)
            {
                m_ForceRecheck.Register(recheck);
                m_ListensToForce = true;
            }
            RecheckDays();
            enabled = true;
            return;
        }
        StopForceRecheck();
        foreach (var location in m_CastedLocations)
            location.m_Daylight.SetUniqueValue(m_DefaultDaylight);
        enabled = false;
    }

    private void StopForceRecheck()
    {
        if (!m_ListensToForce)
            return;
        m_ForceRecheck?.Unregister(recheck);
        m_ListensToForce = false;
    }

    private void ReadMeta()
    {
        m_ReadMeta.Clear();
        foreach (var entry in m_LocationMeta?.data ?? System.Array.Empty<MetaObject>())
        {
            if (entry == null)
                continue;
            if (!TryRead(entry, m_Enums.m_Offset, out long offset) || !TryRead(entry, m_Enums.m_DayDuration, out long day)
                || !TryRead(entry, m_Enums.m_NightDuration, out long night))
            {
                Log.Error($"LocationDaylightHandler::ReadMeta {entry.name} lacks one of its three timings; it keeps the default daylight", this);
                continue;
            }
            // a cycle of no length has no phase: the location is treated as one without timings
            if (day + night <= 0)
            {
                Log.Error($"LocationDaylightHandler::ReadMeta {entry.name} has a day and night of {day + night} ms; it keeps the default daylight", this);
                continue;
            }
            m_ReadMeta[entry.name] = (offset, day, night);
        }
        var locations = new List<LocationType>();
        foreach (var location in m_Locations?.data ?? System.Array.Empty<CustomConfigAsset>())
        {
            if (location is LocationType typed)
                locations.Add(typed);
        }
        m_CastedLocations = locations.ToArray();
    }

    private static bool TryRead(MetaObject entry, EnumValue key, out long value)
    {
        value = 0;
        if (entry.Get(key) is not LongValue read)
            return false;
        value = read.value;
        return true;
    }
}

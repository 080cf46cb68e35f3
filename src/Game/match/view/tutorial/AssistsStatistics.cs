/*
 * Adds one to the assist or spotting counter when the matching SOEvent channel calls back. Awake
 * registers both handlers and OnDestroy removes them; each handler reads its channel's current
 * value to decide whether the event counts.
 */
using System.Globalization;
using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>Counts the tutorial's assists and spottings into the per-match counters a real match fills from the server.</summary>
public class AssistsStatistics : SceneComponent
{
    [SerializeField] private PlayerStatisticsData? m_StatisticsData;
    [SerializeField] private SOEvent? m_IncreaseAssists;
    [SerializeField] private SOEvent? m_IncreaseSpotting;

    /// <summary>
    /// Kept in fields so that Unregister receives the same delegate instances Register was given.
    /// </summary>
    [NonSerialized] private Action? m_OnAssist, m_OnSpoting;
    [NonSerialized] private bool m_Subscribed;

    protected override void Awake()
    {
        m_IncreaseAssists?.Register(m_OnAssist ??= OnAssist);
        m_IncreaseSpotting?.Register(m_OnSpoting ??= OnSpoting);
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        m_IncreaseAssists?.Unregister(m_OnAssist!);
        m_IncreaseSpotting?.Unregister(m_OnSpoting!);
        m_Subscribed = false;
    }

    public void OnAssist()
    {
        // Only the presence of a value matters, so an assist carrying 0 or -1 counts too.
        if (m_IncreaseAssists?.ToObject() is not null && m_StatisticsData?.m_Assists is { } assists)
            assists.value++;
    }

    /// <summary>-1 is the spotting channel's "no bot".</summary>
    public void OnSpoting()
    {
        if (m_IncreaseSpotting?.ToObject() is not { } value || m_StatisticsData?.m_Spottings is not { } spottings)
            return;
        int id;
        try
        {
            // Numeric text converts as well, while text such as "abc" throws and is logged without
            // counting.
            id = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error($"{nameof(AssistsStatistics)}::{nameof(OnSpoting)} the spotting channel carries {value}, not a number", this);
            return;
        }
        // The id only gates the count: 0 and 7 each add one, -1 adds nothing.
        if (id != -1)
            spottings.value++;
    }
}

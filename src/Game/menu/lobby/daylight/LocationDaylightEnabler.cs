using Engine;
using Fennick.Configs;
using Fennick.UI.Elements;
using EDaylight = Fennick.Configs.LocationType.EDaylight;

namespace Fennick.Location;

/// <summary>Cross-fades a location card between its day look and its night look as the location's daylight turns.</summary>
public class LocationDaylightEnabler : SceneComponent
{
    [SerializeField] private LocationType? m_LocationType;

    /// <summary>By daylight: element 0 the day look, element 1 the night look.</summary>
    [SerializeField] private AlphaAnimator?[] m_Animators = System.Array.Empty<AlphaAnimator?>();

    [NonSerialized] private EDaylight m_LastValue = EDaylight.None;
    [NonSerialized] private bool m_HasLast;
    [NonSerialized] private Action<EDaylight>? m_OnDaylight;

    private Action<EDaylight> onDaylight => m_OnDaylight ??= OnDaylightChanged;

    protected override void Start()
    {
        if (m_LocationType == null)
            return;
        m_LocationType.m_Daylight.RegisterListener(onDaylight);
        OnDaylightChanged(m_LocationType.m_Daylight.value);
    }

    protected override void OnDestroy() => m_LocationType?.m_Daylight.UnregisterListener(onDaylight);

    public void StartAppearAnimation()
    {
        int current = Look(CurrentDaylight());
        ResetOthers(current);
        Animator(current)?.ForwardsAnimationStart();
    }

    public void StartDissapearAnimation()
    {
        int current = Look(CurrentDaylight());
        ResetOthers(current);
        Animator(current)?.BackwardsAnimationStart();
    }

    private void OnDaylightChanged(EDaylight daylight)
    {
        if (m_HasLast)
            Animator(Look(m_LastValue))?.BackwardsAnimationStart();
        Animator(Look(daylight))?.ForwardsAnimationStart();
        m_LastValue = daylight;
        m_HasLast = true;
    }

    private EDaylight CurrentDaylight() => m_HasLast ? m_LastValue : m_LocationType?.m_Daylight.value ?? EDaylight.Day;

    // None has no look of its own: it shows the day look rather than indexing before the array
    private static int Look(EDaylight daylight) => daylight == EDaylight.Night ? 1 : 0;

    private AlphaAnimator? Animator(int look) => look < m_Animators.Length ? m_Animators[look] : null;

    private void ResetOthers(int current)
    {
        for (int i = 0; i < m_Animators.Length; i++)
        {
            if (i != current)
                m_Animators[i]?.Stop();
        }
    }
}

using Engine;
using Fennick.Configs.DataTypes.Events;
using BoolEvent = SOEvents.BoolEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Keeps the cover rules: the button toggles the cover input unless the cooldown runs, one timer limits the time in
/// cover and then the cooldown, and a time-out in cover forces the player out. The match client writes the server's
/// durations in.
/// </summary>
public class CoverController : SceneComponent, ICoverController
{
    [SerializeField] private GameEvent[] m_ResetEvents = Array.Empty<GameEvent>();
    [SerializeField] private BoolEvent m_StatisticsActive;
    [SerializeField] private ResponseList m_ChangeMenuEvent = new();
    [SerializeField] private ToggleEvent m_CoverTriggered;
    [SerializeField] private CoverAnimator m_CoverAnimator;
    [SerializeField] private Timer m_Timer;
    [SerializeField] private BoolEvent m_InCover;
    [SerializeField] private BoolEvent m_MatchRunning;
    [SerializeField] private float m_MaxTimeInCover = 5f;
    [SerializeField] private float m_CoverCooldownTime = 10f;
    [SerializeField] private bool m_CanHide = true;

    private GameEvent.ValueChangedDelegate? m_OnReset;

    public float maxTimeInCover { set => SetMaxCoverTime(value); }

    public float coverCooldownTime { set => SetCoverCooldownTime(value); }

    internal bool canHide => m_CanHide;

    internal float maxCoverTime => m_MaxTimeInCover;

    internal float cooldownTime => m_CoverCooldownTime;

    private bool inCover => m_InCover != null && m_InCover.value;

    protected override void OnEnable()
    {
        m_OnReset ??= Reset;
        foreach (var reset in m_ResetEvents ?? Array.Empty<GameEvent>())
            reset?.RegisterListener(m_OnReset);
    }

    protected override void OnDisable()
    {
        if (m_OnReset == null)
            return;
        foreach (var reset in m_ResetEvents ?? Array.Empty<GameEvent>())
            reset?.UnregisterListener(m_OnReset);
    }

    /// <summary>The cover button: leaving is always allowed, hiding only once the cooldown is over.</summary>
    public void Hide()
    {
        if (!inCover && !m_CanHide)
            return;
        m_CoverTriggered?.Toggle();
        m_ChangeMenuEvent?.Invoke();
    }

    /// <summary>Bound to the cover toggle's listener: every change, by the button or forced, starts the matching timer.</summary>
    public void OnHide(bool bHidden)
    {
        m_CanHide = false;
        if (m_InCover != null)
            m_InCover.value = bHidden;
        if (m_Timer != null)
            m_Timer.StartTimer(bHidden ? m_MaxTimeInCover : m_CoverCooldownTime);
        if (m_CoverAnimator != null)
            m_CoverAnimator.Hide(bHidden);
    }

    public void OnTimerEnded()
    {
        if (m_MatchRunning == null || !m_MatchRunning.value)
            return;
        if (inCover)
        {
            m_CoverTriggered?.Toggle();
            // the scoreboard covers the HUD; its own close restores the layout
            if (m_StatisticsActive == null || !m_StatisticsActive.value)
                m_ChangeMenuEvent?.Invoke();
            return;
        }
        m_CanHide = true;
    }

    /// <summary>Flags only: the camera and the toggle are left to their own resets.</summary>
    public void Reset()
    {
        if (!inCover && m_CanHide)
            return;
        if (m_InCover != null)
            m_InCover.value = false;
        m_CanHide = true;
    }

    public void SetMaxCoverTime(float time) => m_MaxTimeInCover = time;

    public void SetCoverCooldownTime(float time) => m_CoverCooldownTime = time;

    public void StopTimer() => m_Timer?.StopTimerWithoutNotify();
}

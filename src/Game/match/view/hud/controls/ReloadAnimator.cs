/*
 * Drives an animator and a text from a reload, and caches the strings that text needs. The reload
 * event starts the animation through OnReload, the timer's ticks reach StartTime, and the timer's
 * end or the reset event reaches AnimationEnded, which lets the next reload start. Animator speeds
 * are written in Start, on later enables and, for the reload speed, when the weapon event
 * notifies. CountdownTexts turns the remaining seconds into text for StartTime.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;
using SOEvents;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.UI.PlayerControl;

/// <summary>The reload button's fill animation and its countdown text.</summary>
public class ReloadAnimator : SceneComponent
{
    private const string k_ReloadSpeed = "ReloadSpeed";
    private const string k_BackgroundAppearTime = "BackgroundAppearTime";
    private const string k_TimeChangeDuration = "TimeChangeDuration";
    private const string k_Reload = "Reload";
    private const string k_TimeChange = "TimeChange";
    private const string k_Background = "Background";

    [SerializeField] private GameEvent m_ReloadEvent;
    [SerializeField] private GameEvent m_ResetEvent;
    [SerializeField] private WeaponEvent m_Weapon;
    [SerializeField] private Animator m_Animator;
    [SerializeField] private float m_BackgroundAppearTime = 0.5f;
    [SerializeField] private float m_TimeChangeDuration = 0.2f;
    [SerializeField] private Text m_TimeText;
    // optional: the reload timer whose ticks and end drive the countdown, followed without per-tick reflection
    [SerializeField] private Timer? m_ReloadTimer;

    [NonSerialized] private int m_PreviousTime;
    [NonSerialized] private bool m_Running;
    [NonSerialized] private bool m_Started;
    [NonSerialized] private readonly CountdownTexts m_Texts = new();
    [NonSerialized] private Action? m_WeaponChanged;
    [NonSerialized] private Action<float, float>? m_Tick;
    [NonSerialized] private Action? m_Ended;

    internal bool running => m_Running;

    protected override void Start()
    {
        m_ReloadEvent?.RegisterListener(OnReload);
        m_ResetEvent?.RegisterListener(AnimationEnded);
        m_Weapon?.Register(weaponChanged);
        if (m_ReloadTimer != null)
        {
            // Held in fields so that OnDestroy removes the delegates added here; they stay null
            // when no timer is set.
            m_ReloadTimer.timeChanged.AddListener(m_Tick = StartTime);
            m_ReloadTimer.finished.AddListener(m_Ended = AnimationEnded);
        }
        m_Started = true;
        SetSpeeds();
    }

    protected override void OnEnable()
    {
        // Skipped until Start has run, which writes the speeds itself.
        if (m_Started)
            SetSpeeds();
    }

    protected override void OnDestroy()
    {
        m_ReloadEvent?.UnregisterListener(OnReload);
        m_ResetEvent?.UnregisterListener(AnimationEnded);
        m_Weapon?.Unregister(weaponChanged);
        if (m_ReloadTimer != null && m_Tick != null && m_Ended != null)
        {
            m_ReloadTimer.timeChanged.RemoveListener(m_Tick);
            m_ReloadTimer.finished.RemoveListener(m_Ended);
        }
    }

    /// <summary>Each tick of the reload timer.</summary>
    public void StartTime(float elapsedTime, float leftTime)
    {
        if (m_TimeText != null)
            m_TimeText.text = m_Texts.Get(leftTime);
        // The cast drops the fraction, so the trigger fires when the whole second changes: 2.9 to
        // 2.1 stay at 2, and 1.9 gives 1 and fires.
        int whole = (int)leftTime;
        if (whole == m_PreviousTime)
            return;
        m_PreviousTime = whole;
        m_Animator?.SetTrigger(k_TimeChange);
    }

    public void AnimationEnded()
    {
        m_Animator?.SetBool(k_Background, false);
        m_Running = false;
    }

    private void OnReload()
    {
        // A reload event during a running reload must not restart the animation.
        if (m_Running)
            return;
        m_Animator?.SetTrigger(k_Reload);
        m_Animator?.SetBool(k_Background, true);
        m_Running = true;
    }

    private void SetSpeeds()
    {
        if (m_Animator == null)
            return;
        SetReloadSpeed();
        // Speeds are inverse durations: 0.5 s gives 2 and 0.2 s gives 5.
        m_Animator.SetFloat(k_BackgroundAppearTime, 1f / m_BackgroundAppearTime);
        m_Animator.SetFloat(k_TimeChangeDuration, 1f / m_TimeChangeDuration);
    }

    private void SetReloadSpeed()
    {
        float? duration = m_Weapon?.value?.m_ReloadTime?.m_Duration;
        // No weapon, no reload time or a duration of 0 or less keeps the previous speed and avoids
        // dividing by zero.
        if (m_Animator != null && duration is > 0f)
            m_Animator.SetFloat(k_ReloadSpeed, 1f / duration.Value);
    }

    private Action weaponChanged => m_WeaponChanged ??= SetReloadSpeed;
}

/// <summary>
/// Countdown texts with one decimal ("0.0"), kept per tenth so a running countdown writes the same strings again
/// instead of formatting new ones each frame. Follows the current culture, since the player reads them.
/// </summary>
internal sealed class CountdownTexts
{
    private readonly Dictionary<int, string> m_Texts = new();
    private CultureInfo? m_Culture;

    public string Get(float seconds)
    {
        // NaN, infinities and huge values bypass the cache, because the cast to int below needs a
        // finite value in range; 100000 s is 1000000 tenths and still fits.
        if (!float.IsFinite(seconds) || MathF.Abs(seconds) > 100000f)
            return seconds.ToString("0.0", CultureInfo.CurrentCulture);
        // Cached strings hold the old culture's decimal separator, so a change of culture empties
        // them.
        if (!ReferenceEquals(m_Culture, CultureInfo.CurrentCulture))
        {
            m_Culture = CultureInfo.CurrentCulture;
            m_Texts.Clear();
        }
        // The key is the rounded tenth: 2.34 and 2.31 both become 23 and share one "2.3", so a
        // countdown from 3 s to 0 needs at most 31 strings.
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        if (!m_Texts.TryGetValue(tenths, out string? text))
        {
            text = (tenths / 10.0).ToString("0.0", m_Culture);
            m_Texts.Add(tenths, text);
        }
        return text;
    }
}

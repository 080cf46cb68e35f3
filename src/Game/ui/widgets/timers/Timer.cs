/*
 * Counts a duration up frame by frame on unscaled time and hands the result to listeners.
 * StartTimer arms the shared running flag, Update adds the frame's time and raises progress, then
 * elapsed and left, and the frame that reaches the duration raises the finished event last.
 * StopTimer ends a run early through the same finished event, and the interrupt events call it
 * while the component is enabled.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>A countdown on unscaled time that reports progress, elapsed and remaining time, and its end.</summary>
public class Timer : SceneComponent
{
    [Serializable]
    public class FloatEvent : ResponseList<float> { }

    [Serializable]
    public class Float2Event : ResponseList<float, float> { }

    [SerializeField] private GameEvent[] m_InterruptEvents = Array.Empty<GameEvent>();
    [SerializeField] private ResponseList m_TimerFinishedEvent = new();
    [SerializeField] private FloatEvent m_ProgressEvent = new();
    [SerializeField] private Float2Event m_TimeChangedEvent = new();
    [SerializeField] private bool m_InnerRunning;
    [SerializeField] private float m_ElapsedTime;
    [SerializeField] private float m_Duration;
    [SerializeField] private float m_DurationMultiplier;

    /// <summary>(elapsed, left) on every tick; listeners added here are called without the wired calls' reflection.</summary>
    public Float2Event timeChanged => m_TimeChangedEvent ??= new();

    public ResponseList finished => m_TimerFinishedEvent ??= new();

    protected override void Start() => m_ProgressEvent?.Invoke(1f);

    protected override void OnEnable()
    {
        foreach (var interrupt in m_InterruptEvents ?? Array.Empty<GameEvent>())
            interrupt?.RegisterListener(StopTimer);
    }

    protected override void OnDisable()
    {
        foreach (var interrupt in m_InterruptEvents ?? Array.Empty<GameEvent>())
            interrupt?.UnregisterListener(StopTimer);
    }

    /// <summary>Starts or restarts; the first report comes with the next frame.</summary>
    public void StartTimer(float duration)
    {
        m_ElapsedTime = 0f;
        m_Duration = duration;
        // Kept as a reciprocal so Update only multiplies: a 4 s run stores 0.25, and 1 s elapsed
        // reports 0.25.
        m_DurationMultiplier = 1f / duration;
        m_InnerRunning = true;
    }

    public void StopTimer()
    {
        // A timer that is not running stays silent, so a second interrupt does not raise the
        // finished event again.
        if (!m_InnerRunning)
            return;
        m_InnerRunning = false;
        m_TimerFinishedEvent?.Invoke();
    }

    public void StopTimerWithoutNotify() => m_InnerRunning = false;

    public bool IsRunning() => m_InnerRunning;

    protected override void Update()
    {
        if (!m_InnerRunning)
            return;
        m_ElapsedTime += Engine.Time.unscaledDeltaTime;
        bool finished = m_ElapsedTime >= m_Duration;
        if (finished)
        {
            // Cleared before the events go out, so a finished listener can call StartTimer and the
            // restart survives.
            m_InnerRunning = false;
            // Clamped so the last report is exact: 4.02 s of 4 s goes out as 4 elapsed and 0 left.
            m_ElapsedTime = m_Duration;
        }
        m_ProgressEvent?.Invoke(m_ElapsedTime * m_DurationMultiplier);
        m_TimeChangedEvent?.Invoke(m_ElapsedTime, m_Duration - m_ElapsedTime);
        if (finished)
            m_TimerFinishedEvent?.Invoke();
    }
}

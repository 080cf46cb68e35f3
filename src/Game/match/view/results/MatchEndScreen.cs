/*
 * Reacts to the match-end event by invoking the opening responses and starting a countdown, which
 * Update advances by the frame time until it passes the lifetime and then invokes the end
 * responses.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>Opens the end screen when the match ends and, once its time is up, runs its end calls once.</summary>
public class MatchEndScreen : SceneComponent
{
    public GameEvent m_MatchEndEvent;
    public float m_ScreenLifeTime;
    public ResponseList m_OpenMenuEvent = new();
    public ResponseList m_EndEvent = new();

    [NonSerialized] private bool m_TimerRunning;
    [NonSerialized] private float m_ElapsedTime;
    [NonSerialized] private GameEvent.ValueChangedDelegate? m_OnMatchEnd;

    internal bool timerRunning => m_TimerRunning;

    protected override void Awake()
    {
        if (m_MatchEndEvent != null)
            m_MatchEndEvent.RegisterListener(m_OnMatchEnd = ShowEndScreen);
    }

    protected override void OnDestroy()
    {
        if (m_OnMatchEnd != null)
            m_MatchEndEvent?.UnregisterListener(m_OnMatchEnd);
    }

    /// <summary>
    /// Calling it again while the countdown runs invokes the opening responses again and restarts
    /// the time from zero.
    /// </summary>
    public void ShowEndScreen()
    {
        m_OpenMenuEvent?.Invoke();
        m_ElapsedTime = 0f;
        m_TimerRunning = true;
    }

    protected override void Update()
    {
        if (!m_TimerRunning)
            return;
        m_ElapsedTime += Time.deltaTime;
        if (m_ScreenLifeTime < m_ElapsedTime)
        {
            // Stopped before the responses run, so one of them may call ShowEndScreen and its new
            // countdown is kept.
            m_TimerRunning = false;
            m_EndEvent?.Invoke();
        }
    }
}

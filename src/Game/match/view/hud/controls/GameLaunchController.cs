using Engine;
using SOEvents;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.UI.PlayerControl;

/// <summary>The match clock: battle timer, match-in-progress flag, time passed, the match end and the replay time-out.</summary>
public class GameLaunchController : SceneComponent, IGameLaunchController
{
    public SOEvent m_BeginMatchEnd;
    public BoolEvent m_MatchInProgress;
    public FloatEvent m_MatchTimePassed;
    public FloatEvent m_ReplayTimeoutEvent;
    public Timer m_BattleTimer;
    public Timer m_ReplayTimeoutTimer;
    public ResponseList m_MatchStartEvent = new();
    public float m_MatchDuration;

    public float matchDuration
    {
        set => SetMatchDuration(value);
    }

    public void SetMatchDuration(float duration) => m_MatchDuration = duration;

    public void StartMatch() => StartMatch(m_MatchDuration);

    /// <summary>A match whose end has already passed (0 or less left) is not started.</summary>
    public void StartMatch(float time)
    {
        if (!(time > 0f))
            return;
        if (m_BattleTimer != null)
            m_BattleTimer.StartTimer(time);
        if (m_ReplayTimeoutTimer != null)
            m_ReplayTimeoutTimer.StopTimerWithoutNotify();
        if (m_MatchInProgress != null)
            m_MatchInProgress.value = true;
        if (m_MatchTimePassed != null)
            m_MatchTimePassed.value = m_MatchDuration - time;
        m_MatchStartEvent?.Invoke();
    }

    /// <summary>The end of the battle timer.</summary>
    public void OnTimerEnd()
    {
        m_BeginMatchEnd?.Raise();
        if (m_ReplayTimeoutTimer != null)
            m_ReplayTimeoutTimer.StartTimer(m_ReplayTimeoutEvent != null ? m_ReplayTimeoutEvent.value : 0f);
        if (m_MatchInProgress != null)
            m_MatchInProgress.value = false;
    }
}

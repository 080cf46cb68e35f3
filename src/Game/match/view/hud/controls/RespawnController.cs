/*
 * Reacts to the shared respawning flag from Awake to OnDestroy. When the flag turns true it runs
 * the callbacks, then the timer, the fall and the death notice in that order; when it turns false
 * it runs the callbacks alone.
 */
using Engine;
using SOEvents;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.UI.PlayerControl;

/// <summary>On death: the respawn countdown, the falling first-person view and the death notice.</summary>
public class RespawnController : SceneComponent
{
    public BoolEvent m_Respawning;
    public FloatEvent m_RespawnDuration;
    public SOEvent m_PlayerDeath;
    public Timer m_RespawnTimer;
    public DeathAnimator m_DeathAnimator;
    public ResponseList m_Callback = new();

    [NonSerialized] private Action? m_OnRespawning;

    protected override void Awake() => m_Respawning?.Register(onRespawning);

    protected override void OnDestroy() => m_Respawning?.Unregister(onRespawning);

    private void OnRespawning()
    {
        // Comes before the check, because the callbacks run for both values of the flag.
        m_Callback?.Invoke();
        if (m_Respawning == null || !m_Respawning.value)
            return;
        if (m_RespawnTimer != null)
            m_RespawnTimer.StartTimer(m_RespawnDuration != null ? m_RespawnDuration.value : 0f);
        if (m_DeathAnimator != null)
            m_DeathAnimator.Play();
        m_PlayerDeath?.Raise();
    }

    private Action onRespawning => m_OnRespawning ??= OnRespawning;
}

using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick;

/// <summary>Something that plays a visual effect (a particle system's player).</summary>
public interface IEffectPlayer
{
    void Play();
}

/// <summary>Plays the first effect player found on its object or below whenever its channel fires.</summary>
public class ParticleListener<T> : SceneComponent where T : class, IEffectPlayer
{
    public GameEvent m_Event;

    private T? m_ParticlePlayer;
    private GameEvent.ValueChangedDelegate? m_Play;

    protected override void Awake() => m_ParticlePlayer = GetComponentInChildren<T>(true);

    protected override void OnEnable()
    {
        m_Play ??= Play;
        m_Event?.RegisterListener(m_Play);
    }

    protected override void OnDisable()
    {
        if (m_Play != null)
            m_Event?.UnregisterListener(m_Play);
    }

    public void Play() => m_ParticlePlayer?.Play();
}

using System.Numerics;
using Engine;

namespace Fennick.Particles;

/// <summary>
/// Plays the particle system on its own object and reports when it stopped. A play asked for before the component
/// was created is kept and run once, at the asked place, when it is.
/// </summary>
public class ParticleSystemPlayer : SceneComponent, IEffectPlayer
{
    public Action<ParticleSystemPlayer>? m_OnStopped;

    private ParticleSystem? m_System;
    private Vector3? m_SheduledPlay;
    private bool m_Created;
    private Action<ParticleSystem>? m_OnSystemStopped;

    protected override void Awake()
    {
        m_Created = true;
        m_System = GetComponent<ParticleSystem>();
        if (m_System != null)
        {
            m_OnSystemStopped = OnSystemStopped;
            m_System.stopped += m_OnSystemStopped;
        }
        if (m_SheduledPlay is { } scheduled)
        {
            m_SheduledPlay = null;
            Play(scheduled);
        }
    }

    protected override void OnDestroy()
    {
        if (m_System != null && m_OnSystemStopped != null)
            m_System.stopped -= m_OnSystemStopped;
    }

    public void Play()
    {
        if (!m_Created)
        {
            m_SheduledPlay = transform.position;
            return;
        }
        m_System?.Play();
    }

    public void Play(Vector3 pos)
    {
        if (!m_Created)
        {
            m_SheduledPlay = pos;
            return;
        }
        transform.position = pos;
        m_System?.Play();
    }

    public void Stop() => m_System?.Stop();

    private void OnSystemStopped(ParticleSystem system) => m_OnStopped?.Invoke(this);
}

/*
 * Gets its instance in Awake when a template is set, or later through CreateParticleSystem;
 * without one, Play does nothing. Both Play overloads take the place from a virtual GetPosition,
 * which a subclass can override, and then call StartInstance. If m_UnparentOnPlay is set, that
 * detaches the instance and schedules ResetParticleTransform to bring it back after m_Duration.
 */
using System.Numerics;
using Engine;

namespace Fennick.Particles;

/// <summary>
/// Owns one instance of an effect template and plays it at its anchor (or at a computed place). While playing, the
/// instance is detached by default so that it does not follow a moving anchor, and comes back under the player once
/// its longest system has run.
/// </summary>
public class ParticlePlayer : SceneComponent, IEffectPlayer
{
    public Transform m_Anchor;
    public SceneObject m_ParticleSystemTemplate;
    public bool m_UnparentOnPlay = true;

    protected ParticleSystem? m_ParticleSystem;
    protected float m_Duration;

    public ParticleSystem? particleSystem => m_ParticleSystem;

    internal float duration => m_Duration;

    protected override void Awake()
    {
        if (m_ParticleSystemTemplate != null)
            CreateParticleSystem(m_ParticleSystemTemplate);
    }

    protected override void OnDestroy()
    {
        // A detached instance is no longer below this object, so it has to be destroyed by hand.
        if (m_ParticleSystem != null)
            Destroy(m_ParticleSystem.sceneObject);
    }

    public void CreateParticleSystem(SceneObject template)
    {
        if (m_ParticleSystem != null)
            Destroy(m_ParticleSystem.sceneObject);
        m_ParticleSystem = null;
        m_Duration = 0f;
        if (template == null)
        {
            Engine.Log.Error($"{nameof(ParticlePlayer)}::{nameof(CreateParticleSystem)} no template on {sceneObject.name}", this);
            return;
        }
        var instance = Instantiate(template, transform);
        if (instance.GetComponentInChildren<ParticleSystem>(true) is not { } system)
        {
            Engine.Log.Error($"{nameof(ParticlePlayer)}::{nameof(CreateParticleSystem)} template {template.name} has no particle system; skipped", this);
            Destroy(instance);
            return;
        }
        m_ParticleSystem = system;
        instance.transform.localRotation = Quaternion.Identity;
        m_Duration = system.duration;
        // Without detaching, the instance stays under the anchor and follows it.
        if (!m_UnparentOnPlay && m_Anchor != null)
            instance.transform.SetParent(m_Anchor, true);
        // The longest system counts: with 0.5 on the first and 2 and 1.2 on others, m_Duration
        // becomes 2.
        foreach (var child in instance.GetComponentsInChildren<ParticleSystem>(true))
            m_Duration = MathF.Max(m_Duration, child.duration);
    }

    public void Play()
    {
        if (m_ParticleSystem == null)
            return;
        m_ParticleSystem.transform.position = GetPosition();
        StartInstance();
    }

    public void Play(Vector3 position)
    {
        if (m_ParticleSystem == null)
            return;
        m_ParticleSystem.transform.position = GetPosition(position);
        StartInstance();
    }

    public void SetScale(Vector3 scale)
    {
        if (m_ParticleSystem != null)
            m_ParticleSystem.transform.localScale = scale;
    }

    public void ActivateToggle(bool bActive) => m_ParticleSystem?.sceneObject.SetActive(bActive);

    public virtual Vector3 GetPosition() => anchorPosition;

    /// <summary>
    /// The viewer's or caller's position is ignored here; Glint overrides this to use it.
    /// </summary>
    public virtual Vector3 GetPosition(Vector3 fromPosition) => anchorPosition;

    protected Vector3 anchorPosition => m_Anchor != null ? m_Anchor.position : transform.position;

    private void StartInstance()
    {
        var system = m_ParticleSystem!;
        if (m_UnparentOnPlay)
        {
            system.transform.SetParent(null, true);
            // Drops the timer of an earlier play. With a duration of 2, a replay at 1.5 must
            // return at 3.5; the old timer would pull the instance back at 2.
            CancelInvoke(nameof(ResetParticleTransform));
            Invoke(nameof(ResetParticleTransform), m_Duration);
        }
        system.Play();
    }

    // called by name after the effect has run
    private void ResetParticleTransform()
    {
        // CreateParticleSystem may have left no system while the timer was running.
        if (m_ParticleSystem == null)
            return;
        m_ParticleSystem.transform.SetParent(transform, true);
        m_ParticleSystem.transform.localRotation = Quaternion.Identity;
    }
}

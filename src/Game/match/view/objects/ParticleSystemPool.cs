using Engine;
using Engine.Content;

namespace Fennick.Particles;

/// <summary>
/// Hit effects made ahead in batches, so a shot reuses a resting one instead of making an object. A handed-out system
/// is free again as soon as it stops playing; systems are never removed.
/// </summary>
public class ParticleSystemPool : SceneComponent, ISerializationHooks
{
    public int m_PoolSize = 5;
    public SceneObject m_ParticleTemplate;
    public List<ParticleSystem> m_Particles = new();

    void ISerializationHooks.OnBeforeSerialize()
    {
    }

    // the content check reports it; at run time the request is logged and skipped
    void ISerializationHooks.OnAfterDeserialize()
    {
        if (m_PoolSize < 1)
            throw new InvalidDataException($"batch size {m_PoolSize} is below 1");
    }

    protected override void Start()
    {
        if (m_Particles.Count == 0)
            CreateBatch();
    }

    /// <summary>A pooled system that is not playing, or none when the pool cannot make any (logged).</summary>
    public ParticleSystem? GetUnusedParticle()
    {
        if (FindUnused() is { } free)
            return free;
        int before = m_Particles.Count;
        CreateBatch();
        // an empty batch (no template, a size below 1) would leave the search going round for ever
        return m_Particles.Count > before ? FindUnused() : null;
    }

    private ParticleSystem? FindUnused()
    {
        foreach (var system in m_Particles)
        {
            if (system != null && !system.isPlaying)
                return system;
        }
        return null;
    }

    private void CreateBatch()
    {
        if (m_ParticleTemplate == null || m_PoolSize < 1)
        {
            Engine.Log.Error($"{nameof(ParticleSystemPool)}::{nameof(CreateBatch)} {sceneObject.name} cannot make effects (template {(m_ParticleTemplate == null ? "missing" : m_ParticleTemplate.name)}, batch size {m_PoolSize}); request skipped", this);
            return;
        }
        for (int i = 0; i < m_PoolSize; i++)
        {
            var instance = Instantiate(m_ParticleTemplate, transform);
            if (instance.GetComponentInChildren<ParticleSystem>(true) is not { } system)
            {
                Engine.Log.Error($"{nameof(ParticleSystemPool)}::{nameof(CreateBatch)} template {m_ParticleTemplate.name} has no particle system", this);
                Destroy(instance);
                return;
            }
            m_Particles.Add(system);
        }
    }
}

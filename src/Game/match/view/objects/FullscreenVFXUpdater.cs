/*
 * Makes the effects in Start, from the location set at that moment, and shifts them at each spawn
 * event. Instances and effect data are matched by index: slot i belongs to effect i and stays null
 * when that effect has no template. A spawn is ignored while no effect data has been found for the
 * location.
 */
using Engine;
using Fennick.Configs;
using SpawnEvent = Fennick.Configs.DataTypes.Events.SpawnEvent;

namespace Fennick.Particles;

/// <summary>
/// The location's full-screen effects (rain, snow, dust): made once beside this object for the current location and
/// moved with the player to every spawn, each by its own offset.
/// </summary>
public class FullscreenVFXUpdater : SceneComponent
{
    public SpawnEvent m_SpawnChangeEvent;
    public FullScreenVFXTypes m_VFXData;
    public SOEvents.CustomConfigAssetEvent m_Location;

    private SceneObject?[] m_Instances = System.Array.Empty<SceneObject?>();
    private FullScreenVFXTypes.FullScreenVFXData? m_CurrentEffectData;
    private SpawnEvent.ValueChangedDelegate? m_OnSpawn;

    internal IReadOnlyList<SceneObject?> instances => m_Instances;

    protected override void Start()
    {
        m_OnSpawn = OnSpawn;
        m_SpawnChangeEvent?.RegisterListener(m_OnSpawn);
        CreateEffects();
    }

    protected override void OnDestroy()
    {
        // Null when Start never ran, in which case nothing was registered.
        if (m_OnSpawn != null)
            m_SpawnChangeEvent?.UnregisterListener(m_OnSpawn);
    }

    private void CreateEffects()
    {
        if (m_Location == null || m_Location.value == null || m_VFXData == null)
            return;
        m_CurrentEffectData = m_VFXData.GetData(m_Location.value);
        var effects = m_CurrentEffectData?.m_Effect ?? System.Array.Empty<FullScreenVFXTypes.EffectData>();
        m_Instances = new SceneObject?[effects.Length];
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i]?.m_VFXTemplate is not { } template)
            {
                Engine.Log.Error($"{nameof(FullscreenVFXUpdater)}::{nameof(CreateEffects)} effect {i} of {m_Location.value.name} has no template; skipped", this);
                continue;
            }
            // Made under this object's parent, as a sibling, so moving this object alone does not
            // move the effect.
            m_Instances[i] = Instantiate(template, transform.parent);
        }
    }

    private void OnSpawn(Spawn spawn)
    {
        if (spawn == null || m_Location == null || m_Location.value == null || m_CurrentEffectData == null)
            return;
        var effects = m_CurrentEffectData.m_Effect;
        for (int i = 0; i < m_Instances.Length && i < effects.Length; i++)
        {
            // A spawn at (10, 0, 5) with an offset of (0, 8, 0) puts the effect at (10, 8, 5).
            if (m_Instances[i] is { } instance && effects[i] != null)
                instance.transform.position = spawn.m_Position + effects[i].m_SpawnOffset;
        }
    }
}

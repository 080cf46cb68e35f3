/*
 * Moves its own transform whenever the spawn event reports a change; Start subscribes and applies
 * the current value, and OnDestroy removes the same delegate.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.PlayerControl;

/// <summary>Keeps the first-person rig at the current spawn's eye point: its position plus the posture's camera offset.</summary>
public class SpawnUpdateController : SceneComponent
{
    [SerializeField] private SpawnEvent m_SpawnChangeEvent;

    private SpawnEvent.ValueChangedDelegate? m_OnSpawn;

    protected override void Start()
    {
        if (m_SpawnChangeEvent == null)
            return;
        m_OnSpawn = OnSpawnChanged;
        m_SpawnChangeEvent.RegisterListener(m_OnSpawn);
        OnSpawnChanged(m_SpawnChangeEvent.value);
    }

    protected override void OnDestroy()
    {
        if (m_OnSpawn != null)
            m_SpawnChangeEvent?.UnregisterListener(m_OnSpawn);
    }

    public void OnSpawnChanged(Spawn? spawn)
    {
        if (spawn == null)
            return;
        // A spawn without a posture gets a zero offset; position (4, 0, 7) with offset (0, 1.6, 0)
        // puts the rig at (4, 1.6, 7).
        transform.position = spawn.m_Position + (spawn.m_Posture?.m_CameraOffset ?? System.Numerics.Vector3.Zero);
    }
}

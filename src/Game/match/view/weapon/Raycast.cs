using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.Player;

/// <summary>The shot ray of the first-person view: from the spawn's eye along this object's forward axis.</summary>
public class Raycast : SceneComponent
{
    [SerializeField] private SpawnEvent m_SpawnEvent;
    [SerializeField] private Vector3 m_Position;

    private SpawnEvent.ValueChangedDelegate? m_OnSpawn;

    public Vector3 position => m_Position;

    protected override void Awake()
    {
        if (m_SpawnEvent == null)
            return;
        m_SpawnEvent.RegisterListener(m_OnSpawn = OnSpawnChanged);
        OnSpawnChanged(m_SpawnEvent.value);
    }

    protected override void OnDestroy()
    {
        if (m_OnSpawn != null)
            m_SpawnEvent?.UnregisterListener(m_OnSpawn);
    }

    public Ray CalcShotRay() => new(m_Position, transform.forward);

    /// <summary>
    /// A spawn without a posture puts the origin at the position itself: throwing here would end the channel's raise
    /// and its later listeners would never learn of the spawn.
    /// </summary>
    public void OnSpawnChanged(Spawn value)
    {
        if (value == null)
            return;
        if (value.m_Posture == null)
        {
            Engine.Log.Error($"{nameof(Raycast)}::{nameof(OnSpawnChanged)} a spawn at {value.m_Position} has no posture; the shot starts there without a camera offset", this);
            m_Position = value.m_Position;
            return;
        }
        m_Position = value.m_Position + value.m_Posture.m_CameraOffset;
    }
}

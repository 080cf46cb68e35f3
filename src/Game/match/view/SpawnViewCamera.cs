using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>
/// Puts the match camera at the local player's spawn, looking over the field, so the
/// view is from the local team's side until the first-person rig takes over the camera.
/// </summary>
public class SpawnViewCamera : SceneComponent
{
    public SpawnEvent m_Spawn;
    public Vector3Event m_CameraRotation;
    /// <summary>Added to the spawn's eye point: a step back and up, so the player's own side shows too.</summary>
    public Vector3 m_Offset = new(0f, 9f, -22f);
    public float m_Pitch = 10f;

    private SpawnEvent.ValueChangedDelegate? m_OnSpawn;

    protected override void Start()
    {
        m_OnSpawn = Place;
        m_Spawn?.RegisterListener(m_OnSpawn);
    }

    protected override void OnDestroy()
    {
        if (m_OnSpawn != null)
            m_Spawn?.UnregisterListener(m_OnSpawn);
    }

    private void Place(Spawn spawn)
    {
        if (spawn == null)
            return;
        float yaw = m_CameraRotation != null ? m_CameraRotation.value.Y : 0f;
        var heading = EngineMath.EulerToQuaternion(new Vector3(0f, yaw, 0f));
        // the spawn's position is already the arms' point, about the eyes' height
        var eye = spawn.m_Position;
        transform.SetPositionAndRotation(eye + Vector3.Transform(m_Offset, heading), EngineMath.EulerToQuaternion(new Vector3(m_Pitch, yaw, 0f)));
    }
}

/*
 * Copies values raised on a float channel to the camera on the same object; it listens from Awake
 * to OnDestroy, not just while enabled.
 */
using Engine;
using FloatEvent = Fennick.Configs.DataTypes.Events.FloatEvent;

namespace Fennick.Player;

/// <summary>Gives the camera of its object every field of view of its channel.</summary>
public class FovChanger : SceneComponent
{
    [SerializeField] private FloatEvent m_FovEvent;

    private Camera? m_Camera;
    private FloatEvent.ValueChangedDelegate? m_OnFov;

    protected override void Awake()
    {
        m_Camera = GetComponent<Camera>();
        m_FovEvent?.RegisterListener(m_OnFov = OnFovChanged);
    }

    protected override void OnDestroy()
    {
        // The stored delegate is null if Awake never ran, and then there is nothing to remove.
        if (m_OnFov != null)
            m_FovEvent?.UnregisterListener(m_OnFov);
    }

    private void OnFovChanged(float fov)
    {
        if (m_Camera != null)
            m_Camera.fieldOfView = fov;
    }
}

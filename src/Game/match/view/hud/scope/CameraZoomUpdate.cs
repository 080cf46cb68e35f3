using Engine;
using Fennick.Configs;

namespace Fennick.Game.Player;

/// <summary>Copies the current field of view to the camera of its object.</summary>
public class CameraZoomUpdate : SceneComponent
{
    [SerializeField] private FloatVariable m_FovAsset;

    private Camera? m_Camera;

    protected override void OnEnable() => m_Camera = GetComponent<Camera>();

    public void UpdateCameraFov()
    {
        if (m_Camera != null && m_FovAsset != null)
            m_Camera.fieldOfView = m_FovAsset.m_Value;
    }
}

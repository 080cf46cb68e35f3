using Engine;

namespace Fennick.UI.Elements;

/// <summary>The binoculars button: ignored while a shot or a reload runs.</summary>
public class BinocularsSwitcher : SceneComponent
{
    [SerializeField] private ResponseList m_BinocularsToggle = new();
    [SerializeField] private Timer m_ShootTimer;
    [SerializeField] private Timer m_ReloadTimer;

    public void TryToggleBinoculars()
    {
        if ((m_ShootTimer != null && m_ShootTimer.IsRunning()) || (m_ReloadTimer != null && m_ReloadTimer.IsRunning()))
            return;
        m_BinocularsToggle?.Invoke();
    }
}

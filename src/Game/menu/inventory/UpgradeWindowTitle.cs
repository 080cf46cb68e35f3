using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>Shows the title of the upgrade slot the weapon upgrade window was opened on; other pictures hide them all.</summary>
public class UpgradeWindowTitle : SceneComponent
{
    [SerializeField] private SceneObject?[] m_Titles = System.Array.Empty<SceneObject?>();

    public void Show(int index)
    {
        for (int i = 0; i < m_Titles.Length; i++)
            m_Titles[i]?.SetActive(i == index);
    }
}

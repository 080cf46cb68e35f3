using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The back key (Escape on the desktop) asks the menu to go back, through the menu's back channel.</summary>
public class MenuBackKey : SceneComponent
{
    [SerializeField] private SOEvent? m_RequestNavigateBack;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            m_RequestNavigateBack?.Raise();
    }
}

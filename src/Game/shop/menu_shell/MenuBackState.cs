using Engine;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Tells the back key where the menu stands: the menu scene is shown, and either the starting window is open (the
/// key may ask to quit) or another one is (the key returns to the start).
/// </summary>
public class MenuBackState : SceneComponent
{
    [SerializeField] private VisibilityActivator? m_Menus;
    [SerializeField] private BoolEvent? m_MainMenuSceneActive;
    [SerializeField] private BoolEvent? m_CanShowExitPopup;
    [SerializeField] private BoolEvent? m_CanReturnToMainMenu;

    private Action? m_OnChange;

    protected override void OnEnable()
    {
        m_Menus?.RegisterToMenuChange(m_OnChange ??= Refresh);
        if (m_MainMenuSceneActive != null)
            m_MainMenuSceneActive.value = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (m_OnChange != null)
            m_Menus?.UnregisterFromMenuChange(m_OnChange);
        if (m_MainMenuSceneActive != null)
            m_MainMenuSceneActive.value = false;
    }

    private void Refresh()
    {
        bool atStart = m_Menus == null || m_Menus.m_ActiveMenu == null || m_Menus.m_ActiveMenu == m_Menus.m_MainMenu;
        m_CanShowExitPopup?.SetUniqueValue(atStart);
        m_CanReturnToMainMenu?.SetUniqueValue(!atStart);
    }
}

/*
 * Translates a menu choice made as a collection into the concrete menu for the current tutorial
 * index and passes it to m_VisibilityActivator. m_ActiveCollection holds the choice; a new index
 * resolves both the main menu and the active one again, while ActivateMenu and OpenReloadMenu
 * change the choice. Collections need an entry for each index used, since they are read by
 * position.
 */
using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>Drives a switcher with menus chosen by the current tutorial index.</summary>
public class TutorialVisibilityActivator : SceneComponent
{
    public GameEvent? m_ReloadEvent;
    public VisibilityActivator m_VisibilityActivator;
    public SOEvents.IntEvent m_TutorialIndex;
    public TutorialVisibilityCollection m_MainCollection;
    public TutorialVisibilityCollection? m_ActiveCollection;
    public TutorialVisibilityCollection[] m_ReloadAvailableMenus = System.Array.Empty<TutorialVisibilityCollection>();

    [NonSerialized]
    private Action? m_OnMainMenuUpdate;
    [NonSerialized]
    private Action? m_OnMenuUpdate;
    [NonSerialized]
    private GameEvent.ValueChangedDelegate? m_OnReload;

    protected override void Awake()
    {
        // Reset before registering, so this write does not call the handlers below; the two direct
        // calls at the end do the first update.
        m_TutorialIndex.value = 0;
        // Registered ahead of UpdateMenu because that one can make the switcher fall back to
        // m_MainMenu, which must already match the new index.
        m_TutorialIndex.Register(m_OnMainMenuUpdate = UpdateMainMenu);
        m_TutorialIndex.Register(m_OnMenuUpdate = UpdateMenu);
        m_ReloadEvent?.RegisterListener(m_OnReload = OpenReloadMenu);
        UpdateMainMenu();
        UpdateMenu();
    }

    protected override void OnDestroy()
    {
        if (m_OnMainMenuUpdate is not null)
            m_TutorialIndex.Unregister(m_OnMainMenuUpdate);
        if (m_OnMenuUpdate is not null)
            m_TutorialIndex.Unregister(m_OnMenuUpdate);
        if (m_OnReload is not null)
            m_ReloadEvent?.UnregisterListener(m_OnReload);
    }

    public void ActivateMenu(TutorialVisibilityCollection collection)
    {
        // Choosing the open collection again toggles to the main one.
        if (collection == m_ActiveCollection)
            collection = m_MainCollection;
        m_ActiveCollection = collection;
        UpdateMenu();
    }

    public void OpenReloadMenu()
    {
        // The active collection equals m_ActiveCollection inside ActivateMenu and so is swapped
        // for the main one. A listed collection stays open.
        if (System.Array.IndexOf(m_ReloadAvailableMenus, m_ActiveCollection) < 0 && m_ActiveCollection)
            ActivateMenu(m_ActiveCollection!);
    }

    private void UpdateMainMenu() => m_VisibilityActivator.m_MainMenu = m_MainCollection[m_TutorialIndex.value].sceneObject;

    private void UpdateMenu()
    {
        if (!m_ActiveCollection)
            return;
        var element = m_ActiveCollection![m_TutorialIndex.value];
        if (element)
            m_VisibilityActivator.ActivateMenu(element.sceneObject);
    }
}

/*
 * Switches between menus, each a scene object whose VisibilityCollection lists what it shows.
 * Requests enter through the public Activate methods, OpenReloadMenu or the back channel.
 * ActivateMenuCore applies the toggle and lock rules, and InternalActivateMenu does the switch:
 * leave the old menu, set m_ActiveMenu, call listeners, enter the new one, update the history.
 * m_AddToNavigation is set beforehand to tell that last step whether to record the menu. OnEnable
 * and NavigateBack go straight to InternalActivateMenu, past those rules.
 */
using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Shows one menu of a screen at a time: toggles back to the main menu, keeps an optional back history, honours the
/// reload lock and tells listeners when the active menu changes. Main thread only.
/// </summary>
public class VisibilityActivator : SceneComponent
{
    public SOEvents.BoolEvent? m_MenuSwitchInProgress;
    public GameEvent? m_ReloadEvent;
    public SceneObject m_AllObjects;
    public SceneObject m_MainMenu;
    public SceneObject? m_ActiveMenu;
    public List<SceneObject> m_SwitchableMenuAtAllTime = new();
    /// <summary>
    /// While m_ReloadingLock is set, a request for a menu in neither this list nor
    /// m_SwitchableMenuAtAllTime goes to the main menu.
    /// </summary>
    public List<SceneObject> m_ReloadAvailableMenus = new();
    public bool m_DoToggle = true;
    public bool m_TrackNavigation;
    public SOEvents.SOEvent? m_RequestNavigateBack;
    public bool m_UniqueOnlySwitches;
    public bool m_ReloadingLock;
    /// <summary>
    /// Oldest first; a recorded active menu is the last entry, which is why going back reads the
    /// one before it.
    /// </summary>
    public List<SceneObject> m_NavigationHistory = new();
    public bool m_AddToNavigation;

    [NonSerialized]
    private Action[] m_OnActiveChange = System.Array.Empty<Action>();
    [NonSerialized]
    private GameEvent.ValueChangedDelegate? m_OnReload;
    [NonSerialized]
    private Action? m_OnBack;

    public VisibilityCollection? activeMenu => Collection(m_ActiveMenu);

    protected override void OnEnable()
    {
        if (m_ReloadEvent is not null)
            m_ReloadEvent.RegisterListener(m_OnReload ??= OpenReloadMenu);
        if (m_RequestNavigateBack is not null)
            m_RequestNavigateBack.Register(m_OnBack ??= NavigateBack);
        // Shows again what OnDisable hid; m_ActiveMenu survives the disable.
        if (m_ActiveMenu)
            InternalActivateMenu(m_ActiveMenu);
    }

    protected override void Start()
    {
        var all = Collection(m_AllObjects);
        var active = activeMenu;
        // Hide first, then show, because m_AllObjects may also list the active menu's objects; the
        // keep list spares them being switched off and on.
        if (all is not null)
            SetActive(all.m_VisibleObjects, false, m_UniqueOnlySwitches ? active?.m_VisibleObjects : null);
        if (active is not null)
            SetActive(active.m_VisibleObjects, true, null);
    }

    protected override void OnDisable()
    {
        if (m_ReloadEvent is not null && m_OnReload is not null)
            m_ReloadEvent.UnregisterListener(m_OnReload);
        if (m_RequestNavigateBack is not null && m_OnBack is not null)
            m_RequestNavigateBack.Unregister(m_OnBack);
        var active = activeMenu;
        if (active is not null)
            SetActive(active.m_VisibleObjects, false, null);
    }

    public void ActivateMenu(SceneObject menu)
    {
        if (m_TrackNavigation)
            m_AddToNavigation = true;
        ActivateMenuCore(menu);
    }

    public void ActivateMenuIfActive(SceneObject menu)
    {
        if (menu && menu.activeInHierarchy)
            ActivateMenu(menu);
    }

    public void ActivateMenuCheckDuplicate(SceneObject menu)
    {
        int index = IndexOf(m_NavigationHistory, menu);
        if (index < 0)
        {
            m_AddToNavigation = true;
        }
        else
        {
            m_AddToNavigation = false;
            // With history [A, B, C], asking for A gives index 0 and removes 3 - 0 - 1 = 2
            // entries, leaving [A]; with m_AddToNavigation false, A is not added twice.
            m_NavigationHistory.RemoveRange(index + 1, m_NavigationHistory.Count - index - 1);
        }
        ActivateMenuCore(menu);
    }

    public void OpenReloadMenu()
    {
        m_ReloadingLock = true;
        if (Contains(m_ReloadAvailableMenus, m_ActiveMenu))
            return;
        if (m_TrackNavigation)
            m_AddToNavigation = true;
        // Asking for the menu already open makes ActivateMenuCore toggle to the main menu, if
        // m_DoToggle allows it.
        ActivateMenuCore(m_ActiveMenu);
    }

    /// <summary>
    /// Only sets the lock; the open menu changes on a later request.
    /// </summary>
    public void OnReloadTriggered(bool value) => m_ReloadingLock = value;

    public void SetMainMenu(SceneObject menu) => m_MainMenu = menu;

    public void RegisterToMenuChange(Action callback) => m_OnActiveChange = Events.CallbackArray.Append(m_OnActiveChange, callback);

    public void UnregisterFromMenuChange(Action callback) => m_OnActiveChange = Events.CallbackArray.RemoveLast(m_OnActiveChange, callback);

    internal void RequestFromCollection(SceneObject menu) => ActivateMenu(menu);

    private void ActivateMenuCore(SceneObject? menu)
    {
        bool isActive = Same(menu, m_ActiveMenu);
        if (isActive && Same(menu, m_MainMenu))
            return;
        if (isActive && !m_DoToggle)
            return;
        // Checked before the lock, so these menus open during a reload; asking for the open one
        // still toggles to the main menu.
        if (Contains(m_SwitchableMenuAtAllTime, menu))
        {
            InternalActivateMenu(isActive ? m_MainMenu : menu);
            return;
        }
        if (m_ReloadingLock && !Contains(m_ReloadAvailableMenus, menu))
            menu = m_MainMenu;
        // With A open, a request for A opens the main menu instead.
        if (Same(menu, m_ActiveMenu))
            menu = m_MainMenu;
        InternalActivateMenu(menu);
    }

    private void NavigateBack()
    {
        int n = m_NavigationHistory.Count;
        // With history [A, B] the target is A, and B is dropped after the switch; with fewer than
        // two entries it is the main menu.
        var target = n >= 2 ? m_NavigationHistory[n - 2] : m_MainMenu;
        if (Same(target, m_ActiveMenu))
            return;
        m_AddToNavigation = false;
        InternalActivateMenu(target);
        // Count is checked again because a switch to the main menu can have cleared the list.
        if (n >= 2 && m_NavigationHistory.Count > 0)
            m_NavigationHistory.RemoveAt(m_NavigationHistory.Count - 1);
    }

    private void InternalActivateMenu(SceneObject? menu)
    {
        if (m_MenuSwitchInProgress is not null)
            m_MenuSwitchInProgress.value = true;
        // Read before m_ActiveMenu changes, since activeMenu is derived from it.
        var previous = activeMenu;
        var next = Collection(menu);
        previous?.Leave(m_UniqueOnlySwitches ? next?.m_VisibleObjects : null);
        m_ActiveMenu = menu;
        // Listeners already see the new m_ActiveMenu, but its Enter has not run yet. The local
        // keeps the loop on one array if a callback registers or unregisters.
        var listeners = m_OnActiveChange;
        for (int i = 0; i < listeners.Length; i++)
            listeners[i]();
        next?.Enter();
        if (m_MenuSwitchInProgress is not null)
            m_MenuSwitchInProgress.value = false;
        if (!m_TrackNavigation)
            return;
        // Reaching the main menu ends the trail, so nothing is left to go back to.
        if (Same(menu, m_MainMenu))
            m_NavigationHistory.Clear();
        else if (m_AddToNavigation && menu is not null)
            m_NavigationHistory.Add(menu);
    }

    private static VisibilityCollection? Collection(SceneObject? menu) => menu ? menu!.GetComponent<VisibilityCollection>() : null;

    // Engine identity: a destroyed object equals none.
    private static bool Same(SceneObject? a, SceneObject? b) => a == b;

    private static int IndexOf(List<SceneObject> list, SceneObject? obj)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (Same(list[i], obj))
                return i;
        }
        return -1;
    }

    private static bool Contains(List<SceneObject> list, SceneObject? obj) => IndexOf(list, obj) >= 0;

    /// <summary>Shows or hides the listed objects, skipping none entries and those in <paramref name="keep"/>.</summary>
    internal static void SetActive(List<SceneObject> objects, bool active, List<SceneObject>? keep)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            // Tests activeSelf rather than activeInHierarchy, so an object under a hidden parent
            // still gets its own flag set.
            if (!obj || obj.activeSelf == active)
                continue;
            if (keep is not null && Contains(keep, obj))
                continue;
            obj.SetActive(active);
        }
    }
}

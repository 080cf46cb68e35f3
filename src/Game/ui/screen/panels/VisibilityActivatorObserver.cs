/*
 * Mirrors the active menu of the VisibilityActivator on the same object into one bool channel per
 * observed menu. Awake registers OnMenuChange and OnDestroy removes it, so the registration
 * outlasts disabling. Each change walks the whole observer list, so the menu just left gets false
 * in the same pass that gives the new one true.
 */
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>Publishes, per menu, whether it is the switcher's active menu.</summary>
public class VisibilityActivatorObserver : SceneComponent
{
    [Serializable]
    public class StateObserver
    {
        public VisibilityCollection m_Collection;
        public SOEvents.BoolEvent m_Active;
    }

    public StateObserver[] m_Observers = System.Array.Empty<StateObserver>();

    [NonSerialized]
    private VisibilityActivator? m_Activator;
    [NonSerialized]
    private Action? m_OnChange;

    protected override void Awake()
    {
        m_Activator = GetComponent<VisibilityActivator>();
        m_Activator?.RegisterToMenuChange(m_OnChange = OnMenuChange);
    }

    protected override void OnDestroy()
    {
        if (m_OnChange is not null)
            m_Activator?.UnregisterFromMenuChange(m_OnChange);
    }

    private void OnMenuChange()
    {
        var active = m_Activator!.activeMenu;
        foreach (var observer in m_Observers)
        {
            if (observer?.m_Active is null)
                continue;
            // The existence test comes first so that an observer with no collection reports false
            // even when there is no active menu and both sides would compare equal.
            bool isActive = observer.m_Collection && observer.m_Collection == active;
            observer.m_Active.SetUniqueValue(isActive);
        }
    }
}

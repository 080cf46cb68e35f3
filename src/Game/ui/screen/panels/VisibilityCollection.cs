/*
 * Switches one menu's content on and off and lets an event asset request that menu. Activate and
 * ActivateCheckDuplicate change nothing themselves; they pass this object to the activator found
 * among the parents. Enter and Leave do the showing and hiding, and set both flag channels before
 * they touch the visible objects. The event registration follows enable and disable, while the
 * activator is looked up once, in Awake.
 */
using Engine;
using Fennick.Visibility;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>One menu: the object carrying it is the menu; it lists the objects shown while the menu is active.</summary>
public class VisibilityCollection : SceneComponent
{
    public VisibilityActivatorEvent? m_EnableEvent;
    public ToggleEvent? m_Event;
    public SOEvents.BoolEvent? m_SOEvent;
    public List<SceneObject> m_VisibleObjects = new();

    [NonSerialized]
    private VisibilityActivator? m_Activator;

    [NonSerialized]
    private Action? m_Activate;
    [NonSerialized]
    private Action? m_ActivateCheckDuplicate;

    protected override void Awake()
    {
        // Without an enable event the lookup is skipped, so m_Activator stays null and both
        // activation methods do nothing.
        if (m_EnableEvent is not null)
            m_Activator = GetComponentInParent<VisibilityActivator>(true);
    }

    protected override void OnEnable()
    {
        if (m_EnableEvent is null)
            return;
        // Both delegates are created once and kept, so OnDisable hands back the same instances
        // that were registered.
        m_Activate ??= Activate;
        m_ActivateCheckDuplicate ??= ActivateCheckDuplicate;
        m_EnableEvent.Register(m_Activate, m_ActivateCheckDuplicate);
    }

    protected override void OnDisable()
    {
        // The two delegates are assigned together in OnEnable, so testing one of them covers both.
        if (m_EnableEvent is not null && m_Activate is not null)
            m_EnableEvent.Unregister(m_Activate, m_ActivateCheckDuplicate!);
    }

    protected override void OnDestroy()
    {
        // The channels are left at false so that listeners which outlive this object do not keep
        // reading the menu as shown.
        if (m_SOEvent is not null)
            m_SOEvent.value = false;
        if (m_Event is not null)
            m_Event.value = false;
    }

    public void Activate()
    {
        if (m_Activator is null)
            return;
        m_Activator.RequestFromCollection(sceneObject);
    }

    public void ActivateCheckDuplicate() => m_Activator?.ActivateMenuCheckDuplicate(sceneObject);

    internal void Enter()
    {
        if (m_Event is not null)
            m_Event.value = true;
        if (m_SOEvent is not null)
            m_SOEvent.value = true;
        VisibilityActivator.SetActive(m_VisibleObjects, true, null);
    }

    internal void Leave(List<SceneObject>? keep)
    {
        if (m_Event is not null)
            m_Event.value = false;
        if (m_SOEvent is not null)
            m_SOEvent.value = false;
        VisibilityActivator.SetActive(m_VisibleObjects, false, keep);
    }
}

/*
 * Looks up the value of a channel in m_LinkedData and asks the VisibilityActivator on the same
 * object to open the linked menu. Recheck runs from OnEnable and on m_Recheck; a change of the
 * value channel alone does not start it.
 */
using Engine;
using Fennick.Configs;

namespace Fennick.UI.PlayerControl;

/// <summary>Opens the menu linked to a channel's current value, when enabled and on each recheck.</summary>
public class VisibilityActivatorLink : SceneComponent
{
    [Serializable]
    public class LinkedData
    {
        public CustomConfigAsset m_Id;
        public VisibilityCollection m_Collection;
    }

    public SOEvents.SOEvent? m_Recheck;
    public Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent? m_GameEvent;
    public SOEvents.CustomConfigAssetEvent? m_Event;
    public LinkedData[] m_LinkedData = System.Array.Empty<LinkedData>();

    [NonSerialized]
    private VisibilityActivator? m_Activator;
    [NonSerialized]
    private Action? m_OnRecheck;

    protected override void Awake() => m_Activator = GetComponent<VisibilityActivator>();

    protected override void OnEnable()
    {
        m_Recheck?.Register(m_OnRecheck ??= Recheck);
        Recheck();
    }

    protected override void OnDisable()
    {
        if (m_OnRecheck is not null)
            m_Recheck?.Unregister(m_OnRecheck);
    }

    private void Recheck()
    {
        // m_GameEvent wins whenever it is assigned, even if its value is null; m_Event is read
        // only without it.
        CustomConfigAsset? value = m_GameEvent is not null ? m_GameEvent.value : m_Event is not null ? m_Event.value : null;
        if (value is null || m_Activator is null)
            return;
        foreach (var link in m_LinkedData)
        {
            // Matches the very same asset instance, not equal content, and the first match ends
            // the search even if its collection is missing.
            if (link is not null && ReferenceEquals(link.m_Id, value))
            {
                // ActivateMenuIfActive ignores a menu whose object is inactive in the hierarchy.
                if (link.m_Collection)
                    m_Activator.ActivateMenuIfActive(link.m_Collection.sceneObject);
                return;
            }
        }
    }
}

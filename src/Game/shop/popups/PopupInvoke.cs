/*
 * Queues a popup record when a string channel fires. Awake registers the handler, which passes the
 * channel's value as the id to PopupFactory; the record goes to the front or back of the shared
 * list, and the show event follows. OnDestroy unregisters, so the component keeps listening while
 * it is disabled.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Queues a popup of the chosen type, named by the invoke channel's value, whenever that channel fires.</summary>
public class PopupInvoke : SceneComponent
{
    public enum ESettings
    {
        PushBack = 0,
        PushFront = 1,
    }

    [SerializeField] private PopupDataList? m_PopupList;
    [SerializeField] private StringEvent? m_InvokeEvent;
    [SerializeField] private SOEvent? m_ShowInstantlyEvent;
    [SerializeField] private EPopupType m_Type;
    [SerializeField] private ESettings m_Settings;

    private Action? m_OnInvoke;

    /// <summary>
    /// The delegate is kept in a field so that OnDestroy hands Unregister the same one.
    /// </summary>
    protected override void Awake() => m_InvokeEvent?.Register(m_OnInvoke ??= Invoke);

    protected override void OnDestroy()
    {
        if (m_OnInvoke != null)
            m_InvokeEvent?.Unregister(m_OnInvoke);
    }

    public void Invoke() => Invoke(m_InvokeEvent?.value ?? string.Empty);

    public void Invoke(string id)
    {
        var record = PopupFactory.CreatePopup(m_Type, id);
        if (record == null)
            return;
        if (m_Settings == ESettings.PushFront)
            m_PopupList?.PushFront(record);
        else if (m_Settings == ESettings.PushBack)
            m_PopupList?.PushBack(record);
        // Raised after the push, so a listener that reads the list finds the new record.
        m_ShowInstantlyEvent?.Raise();
    }
}

/*
 * Queues a popup record when a bool channel holds a wanted value. The component listens between
 * OnEnable and OnDisable; OnRaise checks the value against the settings, and CreatePopup gets the
 * record from PopupFactory, pushes it to the shared list and raises the show event.
 */
using Engine;
using Fennick.Enumerators;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Queues a popup of the chosen type when a bool channel is raised with the chosen value.</summary>
public class PopupInvokeBool : SceneComponent
{
    [Flags]
    public enum ESettings
    {
        None = 0,
        RaiseOnTrue = 1,
        RaiseOnFalse = 2,
        PushBack = 4,
        PushFront = 8,
        RaiseOnEnable = 16,
        Everything = 255,
    }

    [SerializeField] private EPopupType m_Popup;
    [SerializeField] private ESettings m_Settings;
    [SerializeField] private BoolEvent? m_RaiseOn;
    [SerializeField] private PopupDataList? m_PopupList;
    [SerializeField] private SOEvent? m_ShowInstantlyEvent;

    private Action? m_OnRaise;

    protected override void OnEnable()
    {
        m_RaiseOn?.Register(m_OnRaise ??= OnRaise);
        // Checks the channel's present value at once, for a value set before this component
        // listened. The true and false filters still apply: with RaiseOnEnable and RaiseOnTrue, a
        // false value queues nothing.
        if (Flag.Check(m_Settings, ESettings.RaiseOnEnable))
            OnRaise();
    }

    protected override void OnDisable()
    {
        if (m_OnRaise != null)
            m_RaiseOn?.Unregister(m_OnRaise);
    }

    public void OnRaise()
    {
        if (m_RaiseOn == null)
            return;
        bool value = m_RaiseOn.value;
        if ((Flag.Check(m_Settings, ESettings.RaiseOnFalse) && !value) || (Flag.Check(m_Settings, ESettings.RaiseOnTrue) && value))
            CreatePopup();
    }

    private void CreatePopup()
    {
        var record = PopupFactory.CreatePopup(m_Popup, string.Empty);
        if (record != null)
        {
            // PushBack is tested first, so it wins when both push flags are set, as in Everything.
            if (Flag.Check(m_Settings, ESettings.PushBack))
                m_PopupList?.PushBack(record);
            else if (Flag.Check(m_Settings, ESettings.PushFront))
                m_PopupList?.PushFront(record);
        }
        m_ShowInstantlyEvent?.Raise();
    }
}

using Engine;
using Fennick.Configs.Containers;
using Fennick.Visibility;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Opens the event shop by itself once per offer: the first prepared offer not shown yet, as soon as the popup queue
/// is empty and no menu switch runs.
/// </summary>
public class VarnexOfferOpenRequest : SceneComponent
{
    [SerializeField] private VarnexOfferDataContainer? m_Offers;
    [SerializeField] private VisibilityActivatorEvent? m_RequestWindow;
    [SerializeField] private IntEvent? m_RequestedType;
    [SerializeField] private BoolEvent? m_MenuSwitchInProgress;
    [SerializeField] private PopupDataList? m_Popups;
    [SerializeField] private SOEvent? m_PopupClose;

    /// <summary>Off where screens are driven by a script (window tests), so no shop opens over what they click.</summary>
    public static bool s_OpensByItself = true;

    private Action? m_OnCheck;

    private Action check => m_OnCheck ??= Check;

    protected override void OnEnable()
    {
        m_PopupClose?.Register(check);
        m_MenuSwitchInProgress?.Register(check);
        if (m_Offers != null)
        {
            foreach (var offer in m_Offers.data)
                offer?.RegisterToPrepared(check);
        }
        Check();
    }

    protected override void OnDisable()
    {
        m_PopupClose?.Unregister(check);
        m_MenuSwitchInProgress?.Unregister(check);
        if (m_Offers != null)
        {
            foreach (var offer in m_Offers.data)
                offer?.UnregisterFromPrepared(check);
        }
    }

    public void Check()
    {
        if (!s_OpensByItself || m_Popups is { isEmpty: false } || m_MenuSwitchInProgress?.value == true || m_Offers == null)
            return;
        var offer = m_Offers.Find(o => o != null && o.isPrepared && !o.wasShown);
        if (offer == null)
            return;
        offer.wasShown = true;
        if (m_RequestedType != null)
            m_RequestedType.value = (int)offer.type;
        m_RequestWindow?.Raise();
    }
}

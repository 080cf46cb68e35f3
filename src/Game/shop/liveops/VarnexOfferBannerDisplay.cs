using Engine;
using Fennick.Visibility;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A live event's banner: a click opens the event shop on its event.</summary>
public class VarnexOfferBannerDisplay : VarnexOfferSingleDisplay
{
    [SerializeField] private VisibilityActivatorEvent? m_RequestWindow;
    [SerializeField] private IntEvent? m_RequestedType;

    public void OnClick()
    {
        if (m_Data == null)
            return;
        if (m_RequestedType != null)
            m_RequestedType.value = (int)m_Data.type;
        m_RequestWindow?.Raise();
    }
}

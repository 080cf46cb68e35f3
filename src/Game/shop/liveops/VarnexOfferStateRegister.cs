using Engine;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>Keeps every live-event offer's flags wired for as long as the menu holds this object.</summary>
public class VarnexOfferStateRegister : SceneComponent
{
    [SerializeField] private VarnexOfferDataContainer? m_Offers;

    protected override void Awake()
    {
        if (m_Offers == null)
            return;
        foreach (var offer in m_Offers.data)
            offer?.RegisterToStates();
    }

    protected override void OnDestroy()
    {
        if (m_Offers == null)
            return;
        foreach (var offer in m_Offers.data)
            offer?.UnregisterFromStates();
    }
}

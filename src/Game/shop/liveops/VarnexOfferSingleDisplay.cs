using Engine;
using Fennick.Configs.VarnexOffers;

namespace Fennick.UI.MainMenu;

/// <summary>What one instance of a live-event template shows: its offer.</summary>
public class VarnexOfferSingleDisplay : SceneComponent
{
    [NonSerialized] protected VarnexOfferData? m_Data;

    public VarnexOfferData? data => m_Data;

    public virtual void SetData(VarnexOfferData offer) => m_Data = offer;
}

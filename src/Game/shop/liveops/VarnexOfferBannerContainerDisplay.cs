using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>The menu's banner slot: shown exactly while a live-event offer is present.</summary>
public class VarnexOfferBannerContainerDisplay : VarnexOfferContainerDisplay
{
    [SerializeField] private SceneObject? m_Banner;

    protected override void OnHasOffer(bool hasOffer) => m_Banner?.SetActive(hasOffer);
}

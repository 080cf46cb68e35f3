namespace Fennick.UI.MainMenu;

/// <summary>The event shop's content: it keeps its shop objects even once their offer stops being prepared.</summary>
public class VarnexOfferShopContainerDisplay : VarnexOfferContainerDisplay
{
    protected override void OnHasOffer(bool hasOffer) { }
}

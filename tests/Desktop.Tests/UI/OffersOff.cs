namespace Desktop.Tests.UI;

/// <summary>
/// Keeps the special offer from starting, so its popup, which opens by itself over the menu, stays out of the tests
/// of other screens. Called each frame from the first one: the menu starts its offer later.
/// </summary>
internal static class OffersOff
{
    public static bool Apply()
    {
        if (Engine.Content.ContentSystem.isInitialized
            && Engine.Content.ContentSystem.assets.Find<SOEvents.BoolEvent>("OfferShowingEnabled") is { value: true } showing)
            showing.value = false;
        return true;
    }
}

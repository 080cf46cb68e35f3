namespace Fennick.UI.MainMenu;

/// <summary>The time the live-event components judge offers by: the backend clock once it is known.</summary>
internal static class VarnexOfferClock
{
    // Before sign-in there is no backend clock; the device's clock is the best guess for a cached end.
    public static long Now() => Fennick.Utils.Time.HasClockSource
        ? Fennick.Utils.Time.GetCurrentTimeMillis()
        : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

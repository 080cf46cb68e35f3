using Engine;

namespace Fennick;

/// <summary>Opens the game's page in the platform's app store.</summary>
public class NavigateToStore : SceneComponent
{
    public static readonly string s_Link = "market://details?id={0}";

    public static string Link() => string.Format(System.Globalization.CultureInfo.InvariantCulture, s_Link, Application.identifier);

    public void Navigate() => Application.OpenURL(Link());
}

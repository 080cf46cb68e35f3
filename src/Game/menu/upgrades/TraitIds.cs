using System.Globalization;

namespace Fennick.UI.MainMenu;

/// <summary>Traits are named by their numeric id in decimal.</summary>
internal static class TraitIds
{
    public static bool TryParse(string? name, out int id) => int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
}

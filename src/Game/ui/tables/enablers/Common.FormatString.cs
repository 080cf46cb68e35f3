using System.Globalization;
using Engine;
using SOEvents.UI;

namespace Fennick.Game.Utils;

public static partial class Common
{
    /// <summary>The text through a format component's format text ({0} receives it), or the text itself without one.</summary>
    public static string FormatString(BaseFormat? format, string text)
    {
        if (format == null)
            return text;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format.GetFormat(), text);
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            Log.Warning("Utils::FormatString::IncorrectFormat");
            return string.Empty;
        }
    }
}

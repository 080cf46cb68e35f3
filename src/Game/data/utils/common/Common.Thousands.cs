using System.Globalization;

namespace Fennick.Utils;

public static partial class Common
{
    // One shared format whose group separator each SeparateThousands call rewrites: main thread only.
    private static readonly NumberFormatInfo m_NFI = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();

    public static string SeparateThousands(long value, string separator)
    {
        m_NFI.NumberGroupSeparator = separator;
        return value.ToString("n0", m_NFI);
    }

    /// <summary>Text that is not a 64-bit integer is logged and returned unchanged.</summary>
    public static string SeparateThousands(string text, string separator)
    {
        try
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out long value))
            {
                return SeparateThousands(value, separator);
            }
        }
        catch (ArgumentException)
        {
            // A missing separator falls through to the warning below.
        }
        Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "{0}::{1} Trying to parse non-long value. Input:{2}. Sperator:{3}", "Common", "SeparateThousands", text, separator));
        return text;
    }
}

using System.Globalization;

namespace Fennick.Utils;

public static partial class Math
{
    public record struct FileSizeAndUnit(float m_Size, EMeasuringUnit m_Unit)
    {
        /// <summary>
        /// <paramref name="format"/> gets the size as {0} and the unit name as {1}; the size is written
        /// with <paramref name="style"/> and always with a point as decimal mark (1.50 KB).
        /// </summary>
        public readonly string ToString(string format, string style)
        {
            string size = m_Size.ToString(style, CultureInfo.CurrentCulture).Replace(",", ".");
            return string.Format(CultureInfo.CurrentCulture, format, size, UnitName(m_Unit));
        }
    }
}

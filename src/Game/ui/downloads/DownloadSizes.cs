/*
 * Turns byte counts into text with two decimals, where {0} in a format is the number and {1} its
 * unit.
 */
using Fennick.Utils;

namespace Fennick.UI.Downloads;

/// <summary>The size texts of the download screens.</summary>
internal static class DownloadSizes
{
    public const string Size = "{0} {1}";
    public const string SizeInParentheses = " ({0} {1})";
    public const string UnitOnly = "{1}";
    public const string Speed = "{0} {1}/s";

    public static string Write(long bytes, string format) => Utils.Math.ConvertBytesToSizeAndUnit(bytes).ToString(format, "0.00");
}

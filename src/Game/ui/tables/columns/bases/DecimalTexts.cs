using System.Globalization;

namespace Fennick.Table;

/// <summary>
/// The decimal texts of the small whole numbers a table shows (kills, scores, ranks), made once each: a scoreboard
/// refreshed every message then allocates nothing. Larger or negative numbers are written as they come.
/// </summary>
public static class DecimalTexts
{
    public const int CachedCount = 10_000;

    private static readonly string?[] s_Texts = new string?[CachedCount];

    public static string Of(long value) =>
        (ulong)value < CachedCount
            ? s_Texts[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.CurrentCulture);
}

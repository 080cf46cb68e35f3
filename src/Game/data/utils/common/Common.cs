using System.Globalization;

namespace Fennick.Utils;

/// <summary>Shared text, number, collection and hierarchy helpers.</summary>
public static partial class Common
{
    /// <summary>The item id that means no item.</summary>
    public const int UNKNOWN_ITEM = 0;

    /// <summary>The instant in the device's local time zone, written with the format and culture.</summary>
    public static string GetDateString(long timeStamp, string dateFormat, CultureInfo cultureSettings) =>
        DateTimeOffset.FromUnixTimeMilliseconds(timeStamp).ToLocalTime().DateTime.ToString(dateFormat, cultureSettings);

    /// <summary>(bonus × 1000, halves to even) × whole thousands of the base.</summary>
    public static long GetBonusCompensation(long baseValue, double bonus) =>
        (long)System.Math.Round(bonus * 1000.0, MidpointRounding.ToEven) * (baseValue / 1000);

    public static (long standard, long victory) GetBonusRound(int baseValue, double standardBonus, double victoryBonus)
    {
        long standard = (long)System.Math.Round(baseValue * standardBonus, MidpointRounding.AwayFromZero);
        long victory = (long)System.Math.Round((standard + baseValue) * victoryBonus, MidpointRounding.AwayFromZero);
        return (standard, victory);
    }
}

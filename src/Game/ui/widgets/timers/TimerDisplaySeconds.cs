/*
 * Drops the fraction and appends the unit: 7.9 reads 7s.
 */
namespace Fennick.UI.Elements;

public class TimerDisplaySeconds : TimerDisplay
{
    public override string ConvertTimeToString(float seconds) => ((int)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
}

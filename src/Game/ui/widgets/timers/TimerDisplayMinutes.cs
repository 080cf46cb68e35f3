/*
 * Formats whole seconds as zero-padded minutes and seconds: 125.9 gives 2 minutes, rest 5, so
 * 02:05.
 */
using System.Globalization;
namespace Fennick.UI.Elements;

public class TimerDisplayMinutes : TimerDisplay
{
    public override string ConvertTimeToString(float seconds)
    {
        int minutes = (int)(seconds * 0.016666668f);
        int rest = (int)seconds - minutes * 60;
        return string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}", minutes, rest);
    }
}

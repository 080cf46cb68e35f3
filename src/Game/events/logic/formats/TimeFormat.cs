/*
 * Turns a millisecond span into text in two steps that share m_FormatType. GetTimeString splits
 * the span into units and picks the largest non-zero one, Pair records the chosen units in
 * m_FormatType, and GetFormat builds a composite format from those flags and the phrases.
 * GetTimeString therefore overwrites whatever unit selection was set before. Registration is
 * passed on to the phrases, whose words are part of the format.
 */
using System.Globalization;
using System.Text;
using Fennick.Configs;
using SOEvents.UI;
using UtilsTime = Fennick.Utils.Time;

namespace SOEvents;

/// <summary>Formats a millisecond span as its two largest units with localized unit words.</summary>
public class TimeFormat : BaseFormat
{
    [Flags]
    public enum EFormatType
    {
        Days = 1,
        Hours = 2,
        Minutes = 4,
        Seconds = 8,
        Miliseconds = 16,
    }

    /// <summary>
    /// Indexed by flag bit: days, hours, minutes, seconds, milliseconds. The words go into a
    /// composite format, so a literal brace in one must be doubled.
    /// </summary>
    public PhraseIdVariable[] m_Phrases = System.Array.Empty<PhraseIdVariable>();
    public string m_Delimiter = " ";
    public EFormatType m_FormatType = EFormatType.Days | EFormatType.Hours;

    public EFormatType formatType
    {
        get => m_FormatType;
        set => m_FormatType = value;
    }

    public override string GetFormat()
    {
        var format = new StringBuilder();
        int position = 0;
        for (int j = 0; j < m_Phrases.Length; j++)
        {
            // Entry j belongs to flag 1 << j, while position counts the selected units alone,
            // keeping placeholders consecutive. Hours and Seconds (2 | 8) give {0:00} and {1:00},
            // with the words of entries 1 and 3.
            if (((int)m_FormatType & (1 << j)) == 0)
                continue;
            if (position > 0)
                format.Append(m_Delimiter);
            format.Append('{').Append(position.ToString(CultureInfo.InvariantCulture)).Append(":00}").Append(m_Phrases[j].m_Value.phrase);
            position++;
        }
        return format.ToString();
    }

    public string GetTimeString(long span)
    {
        long days = span / UtilsTime.MS_IN_DAY;
        long rest = span % UtilsTime.MS_IN_DAY;
        long hours = rest / UtilsTime.MS_IN_HOUR;
        rest %= UtilsTime.MS_IN_HOUR;
        long minutes = rest / UtilsTime.MS_IN_MINUTES;
        rest %= UtilsTime.MS_IN_MINUTES;
        long seconds = rest / UtilsTime.MS_IN_SECONDS;

        if (days != 0)
            return Pair(EFormatType.Days, days, EFormatType.Hours, hours);
        if (hours != 0)
            return Pair(EFormatType.Hours, hours, EFormatType.Minutes, minutes);
        if (minutes != 0)
            return Pair(EFormatType.Minutes, minutes, EFormatType.Seconds, seconds);
        if (seconds != 0)
        {
            m_FormatType = EFormatType.Seconds;
            return string.Format(CultureInfo.CurrentCulture, GetFormat(), seconds);
        }
        // Less than one whole second gives empty text and leaves m_FormatType as it was.
        return string.Empty;
    }

    /// <summary>
    /// The flags must be set before GetFormat reads them. One day, two hours and thirty minutes
    /// gives "01" and "02" with their words, and the minutes are dropped; two days, zero hours and
    /// thirty minutes shows the days alone.
    /// </summary>
    private string Pair(EFormatType larger, long largerValue, EFormatType smaller, long smallerValue)
    {
        if (smallerValue > 0)
        {
            m_FormatType = larger | smaller;
            return string.Format(CultureInfo.CurrentCulture, GetFormat(), largerValue, smallerValue);
        }
        m_FormatType = larger;
        return string.Format(CultureInfo.CurrentCulture, GetFormat(), largerValue);
    }

    public override void Register(Action callback)
    {
        foreach (var phrase in m_Phrases)
            phrase?.m_Value?.Register(callback, false);
    }

    public override void Unregister(Action callback)
    {
        foreach (var phrase in m_Phrases)
            phrase?.m_Value?.Unregister(callback);
    }
}

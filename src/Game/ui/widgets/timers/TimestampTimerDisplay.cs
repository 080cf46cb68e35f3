/*
 * Turns a channel's millisecond value into two neighbouring units and writes them to a text. Awake
 * settles the text and registers TimeChange on the channel, and OnDestroy removes it again.
 * TimeChange picks the pair by the first of days and hours that is not zero, and Write touches the
 * text only when a number or a postfix differs from what it last wrote.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>Writes milliseconds left as the two largest units, such as 1D:2H, 2H:3M or 3M:4S.</summary>
public class TimestampTimerDisplay : SceneComponent
{
    public const long MS_IN_DAY = 86400000;
    public const long MS_IN_HOUR = 3600000;
    public const long MS_IN_MINUTES = 60000;
    public const long MS_IN_SECONDS = 1000;

    [SerializeField] private LongEvent m_DisplayTime;
    [SerializeField] private string m_Separator = ":";
    [SerializeField] private string m_DaysPostfix = "D";
    [SerializeField] private string m_HoursPostfix = "H";
    [SerializeField] private string m_MinutesPostfix = "M";
    [SerializeField] private string m_SecondsPostfix = "S";
    [SerializeField] private Text m_Display;
    [SerializeField] private long m_PreviousTime1;
    [SerializeField] private long m_PreviousTime2;

    // The units of the last text: equal numbers in other units (1H:0M, then 1M:0S) are another text.
    [NonSerialized] private string? m_PreviousPostfix1;
    [NonSerialized] private string? m_PreviousPostfix2;

    protected override void Awake()
    {
        if (m_Display == null)
            m_Display = GetComponent<Text>()!;
        m_DisplayTime?.RegisterListener(TimeChange);
    }

    protected override void OnDestroy() => m_DisplayTime?.UnregisterListener(TimeChange);

    public void TimeChange(long ms)
    {
        // Integer division drops the smaller units: 93784000 ms is 1 day with 7384000 left, which
        // holds 2 hours, so 1D:2H is written and the 3 minutes and 4 seconds are not.
        long days = ms / MS_IN_DAY;
        long rest = ms % MS_IN_DAY;
        long hours = rest / MS_IN_HOUR;
        if (days != 0)
        {
            Write(days, m_DaysPostfix, hours, m_HoursPostfix);
            return;
        }
        long minutes = rest % MS_IN_HOUR / MS_IN_MINUTES;
        if (hours != 0)
        {
            Write(hours, m_HoursPostfix, minutes, m_MinutesPostfix);
            return;
        }
        long seconds = rest % MS_IN_MINUTES / MS_IN_SECONDS;
        Write(minutes, m_MinutesPostfix, seconds, m_SecondsPostfix);
    }

    private void Write(long first, string firstPostfix, long second, string secondPostfix)
    {
        // The remembered postfixes start as null, so the first call gets past this check even when
        // it has to write 0M:0S over remembered zeros.
        if (first == m_PreviousTime1 && second == m_PreviousTime2
            && firstPostfix == m_PreviousPostfix1 && secondPostfix == m_PreviousPostfix2)
            return;
        m_PreviousTime1 = first;
        m_PreviousTime2 = second;
        m_PreviousPostfix1 = firstPostfix;
        m_PreviousPostfix2 = secondPostfix;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        m_Display.text = string.Concat(first.ToString(invariant), firstPostfix, m_Separator, second.ToString(invariant), secondPostfix);
    }
}

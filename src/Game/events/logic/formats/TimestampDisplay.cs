using System.Globalization;
using SOEvents.UI;

namespace SOEvents;

/// <summary>Shows a millisecond span through its time format, or the plain number without one.</summary>
public class TimestampDisplay : BaseEventDisplay<LongEvent>
{
    protected override void OnRaise() =>
        m_TextField.text = m_Format is TimeFormat time ? time.GetTimeString(m_Event.value) : m_Event.value.ToString(CultureInfo.CurrentCulture);
}

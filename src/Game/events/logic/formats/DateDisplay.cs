using System.Globalization;
using SOEvents.UI;

namespace SOEvents;

/// <summary>Shows a timestamp through its date format, or the plain number without one.</summary>
public class DateDisplay : BaseEventDisplay<LongEvent>
{
    protected override void OnRaise() =>
        m_TextField.text = m_Format is DateFormat date ? date.GetDate(m_Event.value) : m_Event.value.ToString(CultureInfo.CurrentCulture);
}

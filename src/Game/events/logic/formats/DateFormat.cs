using Fennick.Configs.Language;
using Fennick.Utils;
using SOEvents.UI;

namespace SOEvents;

/// <summary>Formats a Unix-millisecond timestamp as a local date in the selected language's culture.</summary>
public class DateFormat : BaseFormat
{
    public string m_DateFormat = "yyyy-MM-dd";
    public LanguageSelection m_LanguageSettings;

    public string GetDate(long timestamp) => Common.GetDateString(timestamp, m_DateFormat, m_LanguageSettings.GetCultureInfo());

    public override string GetFormat() => m_DateFormat;

    public override void Register(Action callback)
    {
    }

    public override void Unregister(Action callback)
    {
    }
}

using System.Globalization;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>Shows a time (ms since the Unix epoch) as the player's local date and time.</summary>
public class LastSeenDisplay : SceneComponent
{
    public LongEvent? m_Timestamp;
    public Text? m_Text;

    // The device's zone; tests put another one in its place.
    internal static TimeZoneInfo? s_TimeZone;

    [NonSerialized] private Action? m_OnStamp;

    protected override void OnEnable()
    {
        m_Timestamp?.Register(m_OnStamp ??= Show);
        Show();
    }

    protected override void OnDisable()
    {
        if (m_OnStamp is not null)
            m_Timestamp?.Unregister(m_OnStamp);
    }

    public static string Format(long stamp, CultureInfo culture, TimeZoneInfo zone)
    {
        if (stamp is < -62_135_596_800_000 or > 253_402_300_799_999)
            return string.Empty;
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(stamp), zone);
        return local.ToString("g", culture);
    }

    private void Show()
    {
        var text = m_Text ?? GetComponent<Text>();
        if (text is not null && m_Timestamp is not null)
            text.text = Format(m_Timestamp.value, CultureInfo.CurrentCulture, s_TimeZone ?? TimeZoneInfo.Local);
    }
}

using SOEvents;

namespace Fennick.Configs;

/// <summary>A map location.</summary>
public class LocationType : CustomConfigAsset
{
    public BoolEvent m_UnlockState;
    public BoolEvent m_DownloadState;
    public Fennick.Events.BaseEvent<EDaylight> m_Daylight = new();

    public enum EDaylight
    {
        None = -1,
        Day = 0,
        Night = 1,
    }

    /// <summary>Day and night swap through the observable; None stays and notifies nobody.</summary>
    public void Toggle()
    {
        switch (m_Daylight.value)
        {
            case EDaylight.Day:
                m_Daylight.value = EDaylight.Night;
                break;
            case EDaylight.Night:
                m_Daylight.value = EDaylight.Day;
                break;
        }
    }
}

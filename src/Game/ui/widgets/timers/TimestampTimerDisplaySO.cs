using System.Globalization;
using Engine;
using Engine.UI;
using SOEvents;
using ETimeUnit = Fennick.Utils.Time.ETimeUnit;

namespace Fennick.UI.Elements;

/// <summary>Writes a millisecond channel as a span from one unit to another, such as 26:03:04.</summary>
public class TimestampTimerDisplaySO : SceneComponent
{
    [SerializeField] private LongEvent m_DisplayTime;
    [SerializeField] private string m_Separator = ":";
    [SerializeField] private string m_Format = "{0}";
    [SerializeField] private ETimeUnit m_UnitStart = ETimeUnit.Hours;
    [SerializeField] private ETimeUnit m_UnitEnd = ETimeUnit.Seconds;
    [SerializeField] private Text m_Display;

    // the last shown value in whole end units: a countdown raised every frame is written once per unit
    [NonSerialized] private long m_Shown = long.MinValue;

    protected override void Awake()
    {
        if (m_Display == null)
            m_Display = GetComponent<Text>()!;
        if (m_DisplayTime == null)
            return;
        m_DisplayTime.Register(TimeChange);
        TimeChange();
    }

    protected override void OnDestroy() => m_DisplayTime?.Unregister(TimeChange);

    public void TimeChange()
    {
        long shown = m_DisplayTime.value / UnitMillis(m_UnitEnd);
        if (shown == m_Shown)
            return;
        m_Shown = shown;
        m_Display.text = string.Format(CultureInfo.CurrentCulture, m_Format, Utils.Time.GetSimpleFormattedTime(m_DisplayTime.value, m_UnitStart, m_UnitEnd, m_Separator));
    }

    private static long UnitMillis(ETimeUnit unit) => unit switch
    {
        ETimeUnit.Days => Utils.Time.MS_IN_DAY,
        ETimeUnit.Hours => Utils.Time.MS_IN_HOUR,
        ETimeUnit.Minutes => Utils.Time.MS_IN_MINUTES,
        _ => 1000,
    };
}

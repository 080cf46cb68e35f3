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

    public void TimeChange() =>
        m_Display.text = string.Format(CultureInfo.CurrentCulture, m_Format, Utils.Time.GetSimpleFormattedTime(m_DisplayTime.value, m_UnitStart, m_UnitEnd, m_Separator));
}

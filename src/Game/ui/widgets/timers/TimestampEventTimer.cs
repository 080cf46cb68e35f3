using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Publishes the milliseconds left until the end channel's time, only when they change.</summary>
public class TimestampEventTimer : SceneComponent
{
    [SerializeField] private LongEvent m_TimeLeft;
    [SerializeField] private LongEvent m_End;

    protected override void Update()
    {
        if (m_TimeLeft == null || m_End == null)
            return;
        if (TimeLeft.Changed(m_End.value, m_TimeLeft.value) is long left)
            m_TimeLeft.value = left;
    }
}

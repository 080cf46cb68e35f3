using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick.UI.Elements;

/// <summary>Publishes the milliseconds left until an end time every frame (the channel notifies every time).</summary>
public class TimestampTimer : SceneComponent
{
    [SerializeField] private LongEvent m_TimeLeft;
    [SerializeField] private long m_EndTimestamp;

    public ulong endTimestamp
    {
        get => (ulong)m_EndTimestamp;
        set => m_EndTimestamp = (long)value;
    }

    protected override void Update()
    {
        if (m_TimeLeft == null)
            return;
        if (TimeLeft.Until(m_EndTimestamp) is long left)
            m_TimeLeft.value = left;
    }
}

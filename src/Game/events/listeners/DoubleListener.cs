/*
 * Passes the channel's current double to its responses; OnRaise can read m_Event unchecked because
 * the base registers only a set channel.
 */
using Engine;

namespace SOEvents.UI;

public class DoubleListener : BaseListener<DoubleEvent>
{
    [Serializable]
    public class DoubleResponse : ResponseList<double>
    {
    }

    [SerializeField]
    protected DoubleResponse m_Response = new();

    public override string TAG => "DoubleListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

/*
 * Passes the channel's current int to its responses without comparing it to earlier ones;
 * IntUniqueValueListener adds that filter.
 */
using Engine;

namespace SOEvents.UI;

public class IntListener : BaseListener<IntEvent>
{
    [Serializable]
    public class IntResponse : ResponseList<int>
    {
    }

    [SerializeField]
    protected IntResponse m_Response = new();

    public override string TAG => "IntListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

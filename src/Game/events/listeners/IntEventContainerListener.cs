/*
 * Passes the channel's current int event container to its responses on each raise while enabled.
 */
using Engine;

namespace SOEvents.UI;

public class IntEventContainerListener : BaseListener<IntEventContainerEvent>
{
    [SerializeField]
    protected IntEventContainerResponse m_Response = new();

    public override string TAG => "IntEventContainerListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

/*
 * Passes the channel's current container to its responses on each raise and, by default, when
 * enabled.
 */
using Engine;

namespace SOEvents.UI;

public class EnumLinkedContainerListener : BaseListener<EnumLinkedContainerEvent>
{
    [SerializeField]
    protected EnumLinkedContainerResponse m_Response = new();

    public override string TAG => "EnumLinkedContainerListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

/*
 * Passes the channel's current container to its responses; the base class handles registration and
 * the optional call on enable.
 */
using Engine;

namespace SOEvents.UI;

public class MetaObjectContainerListener : BaseListener<MetaObjectContainerEvent>
{
    [SerializeField]
    protected MetaObjectContainerResponse m_Response = new();

    public override string TAG => "MetaObjectContainerListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

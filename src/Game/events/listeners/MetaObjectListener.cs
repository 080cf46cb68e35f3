/*
 * Passes the channel's current MetaObject to its responses on each raise while enabled.
 */
using Engine;

namespace SOEvents.UI;

public class MetaObjectListener : BaseListener<MetaObjectEvent>
{
    [SerializeField]
    protected MetaObjectResponse m_Response = new();

    public override string TAG => "MetaObjectListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

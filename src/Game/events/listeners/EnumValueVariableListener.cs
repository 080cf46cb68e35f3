/*
 * Passes the channel's current enum value variable to its responses, read at the moment of the
 * raise.
 */
using Engine;

namespace SOEvents.UI;

public class EnumValueVariableListener : BaseListener<EnumValueVariableEvent>
{
    [SerializeField]
    protected EnumValueVariableResponse m_Response = new();

    public override string TAG => "EnumValueVariableListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

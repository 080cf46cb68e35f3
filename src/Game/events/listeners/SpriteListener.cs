/*
 * OnRaise reads the SpriteEvent's value at that moment and passes it to the response.
 */
using Engine;

namespace SOEvents.UI;

public class SpriteListener : BaseListener<SpriteEvent>
{
    [SerializeField]
    protected SpriteResponse m_Response = new();

    public override string TAG => "SpriteListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

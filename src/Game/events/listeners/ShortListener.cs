/*
 * Forwards the short held by its event to the response on OnRaise, through a nested class that
 * closes ResponseList over short.
 */
using Engine;

namespace SOEvents.UI;

public class ShortListener : BaseListener<ShortEvent>
{
    [Serializable]
    public class ShortResponse : ResponseList<short>
    {
    }

    [SerializeField]
    protected ShortResponse m_Response = new();

    public override string TAG => "ShortListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

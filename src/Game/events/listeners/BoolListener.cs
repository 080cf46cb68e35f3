/*
 * Runs its responses with the channel's current bool on each raise and, by default, on enable.
 */
using Engine;

namespace SOEvents.UI;

public class BoolListener : BaseListener<BoolEvent>
{
    [Serializable]
    public class BoolResponse : ResponseList<bool>
    {
    }

    [SerializeField]
    protected BoolResponse m_Response = new();

    public override string TAG => "BoolListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

/*
 * Passes the channel's current long to its responses, also on enable unless m_RaiseOnEnable is
 * cleared.
 */
using Engine;

namespace SOEvents.UI;

public class LongListener : BaseListener<LongEvent>
{
    [Serializable]
    public class LongResponse : ResponseList<long>
    {
    }

    [SerializeField]
    protected LongResponse m_Response = new();

    public override string TAG => "LongListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

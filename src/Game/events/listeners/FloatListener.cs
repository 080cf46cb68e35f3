/*
 * Passes the channel's current float to its responses on every raise, including raises that repeat
 * the number.
 */
using Engine;

namespace SOEvents.UI;

public class FloatListener : BaseListener<FloatEvent>
{
    [Serializable]
    public class FloatResponse : ResponseList<float>
    {
    }

    [SerializeField]
    protected FloatResponse m_Response = new();

    public override string TAG => "FloatListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

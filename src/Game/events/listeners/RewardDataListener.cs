/*
 * Hands the value held by the RewardDataEvent to the serialized response on each OnRaise call.
 */
using Engine;

namespace SOEvents.UI;

public class RewardDataListener : BaseListener<RewardDataEvent>
{
    [SerializeField]
    protected RewardDataResponse m_Response = new();

    public override string TAG => "RewardDataListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

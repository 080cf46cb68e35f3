/*
 * On each OnRaise call, reads the current value of the RewardDisplayDataEvent and invokes the
 * serialized response with it.
 */
using Engine;

namespace SOEvents.UI;

public class RewardDisplayDataListener : BaseListener<RewardDisplayDataEvent>
{
    [SerializeField]
    protected RewardDisplayDataResponse m_Response = new();

    public override string TAG => "RewardDisplayDataListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}

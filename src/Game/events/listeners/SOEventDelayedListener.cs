using Engine;

namespace SOEvents.UI;

/// <summary>Each raise schedules its own response one delay later; raises do not merge.</summary>
public class SOEventDelayedListener : BaseListener<SOEvent>
{
    [SerializeField]
    protected float m_ResponseDelayInSeconds;

    [SerializeField]
    protected ResponseList m_Response = new();

    public override string TAG => "SOEventDelayedListener::";

    protected override void OnRaise() => Invoke(nameof(InvokeAfterDelay), m_ResponseDelayInSeconds);

    public void InvokeAfterDelay() => m_Response?.Invoke();
}

/*
 * Invokes an argumentless response straight away on OnRaise; a null response is skipped.
 */
using Engine;

namespace SOEvents.UI;

public class SOEventListener : BaseListener<SOEvent>
{
    [SerializeField]
    protected ResponseList m_Response = new();

    public override string TAG => "SOEventListener::";

    protected override void OnRaise() => m_Response?.Invoke();
}

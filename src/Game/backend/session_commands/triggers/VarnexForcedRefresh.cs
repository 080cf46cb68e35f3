using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Flushes the queued commands, or, when there was nothing to send, asks for a refresh.</summary>
public class VarnexForcedRefresh : SceneComponent
{
    public SOEvent m_RequestRefresh;

    protected override void Awake() => m_RequestRefresh?.Register(OnRequest);

    protected override void OnDestroy() => m_RequestRefresh?.Unregister(OnRequest);

    private void OnRequest()
    {
        if (!VarnexSend.Send())
        {
            VarnexRefresh.Send(null);
        }
    }
}

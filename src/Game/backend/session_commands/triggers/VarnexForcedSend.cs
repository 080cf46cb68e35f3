using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Flushes the backend's queued commands whenever its channel is raised.</summary>
public class VarnexForcedSend : SceneComponent
{
    public SOEvent m_RequestSend;

    protected override void Awake() => m_RequestSend?.Register(OnRequest);

    protected override void OnDestroy() => m_RequestSend?.Unregister(OnRequest);

    private void OnRequest() => VarnexSend.Send();
}

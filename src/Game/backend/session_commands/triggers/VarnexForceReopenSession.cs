using Engine;
using SOEvents;

namespace Fennick.Backend;

/// <summary>Opens the backend session again whenever its channel is raised.</summary>
public class VarnexForceReopenSession : SceneComponent
{
    public SOEvent m_ForceReopen;

    protected override void Awake() => m_ForceReopen?.Register(OnRequest);

    protected override void OnDestroy() => m_ForceReopen?.Unregister(OnRequest);

    private void OnRequest() => VarnexOpenSession.Send(null);
}

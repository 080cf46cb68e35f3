using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>Spends one of the tutorial's aid kits on request; with none left a request does nothing.</summary>
public class TutorialAidKit : SceneComponent
{
    [SerializeField] private SOEvent? m_RequestAid;
    [SerializeField] private SOEvent? m_UseAidKit;
    [SerializeField] private Count? m_AidKit;

    [NonSerialized] private Action? m_OnRequest;

    protected override void Awake() => m_RequestAid?.Register(m_OnRequest ??= OnAidRequest);

    protected override void OnDestroy()
    {
        if (m_OnRequest != null)
            m_RequestAid?.Unregister(m_OnRequest);
    }

    public void OnAidRequest()
    {
        // a count below 0 is no kit either: it would heal for ever
        if (m_AidKit == null || m_AidKit.count <= 0)
            return;
        m_AidKit.Decrement();
        m_UseAidKit?.Raise();
    }
}

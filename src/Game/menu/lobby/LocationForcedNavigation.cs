using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Takes the player to the location screen once for the first recon point: only with one location open, one point
/// held, and a point received since the last time.
/// </summary>
public class LocationForcedNavigation : SceneComponent
{
    [SerializeField] private SOEvent? m_RequestNavigation;
    [SerializeField] private SOEvent? m_StartNavigation;
    [SerializeField] private BoolEvent? m_AllowedNavigation;
    [SerializeField] private LongEvent? m_Recon;
    [SerializeField] private CustomConfigAssetContainer? m_UnlockedLocations;

    [NonSerialized] private bool m_ReceivedRecon;
    [NonSerialized] private long m_LastRecon;
    [NonSerialized] private Action? m_OnRecon;
    [NonSerialized] private Action? m_OnRequest;

    protected override void Awake()
    {
        m_LastRecon = m_Recon != null ? m_Recon.value : 0;
        m_Recon?.Register(m_OnRecon = OnReconReceived);
        m_RequestNavigation?.Register(m_OnRequest = OnRequestNavigation);
    }

    protected override void OnDestroy()
    {
        if (m_OnRecon != null)
            m_Recon?.Unregister(m_OnRecon);
        if (m_OnRequest != null)
            m_RequestNavigation?.Unregister(m_OnRequest);
    }

    // Every player document writes the points again: only a rise is a point received, or each document would
    // steer the player to the location screen anew.
    private void OnReconReceived()
    {
        var recon = m_Recon!.value;
        if (recon > m_LastRecon)
            m_ReceivedRecon = true;
        m_LastRecon = recon;
    }

    public void OnRequestNavigation()
    {
        if (m_AllowedNavigation == null || !m_AllowedNavigation.value || !m_ReceivedRecon)
            return;
        if (m_UnlockedLocations == null || m_UnlockedLocations.length != 1 || m_Recon == null || m_Recon.value != 1)
            return;
        m_ReceivedRecon = false;
        m_StartNavigation?.Raise();
    }
}

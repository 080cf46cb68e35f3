/*
 * Keeps one flag channel equal to whether recon points are left and locations are on offer. Start
 * registers Recheck on both source channels and runs it once for the values already there; after
 * that each raise recomputes the flag from scratch, and OnDestroy takes the registrations back.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>The badge flag of the location screen: a recon point to spend and a location to spend it on.</summary>
public class ReconAvailableNotification : SceneComponent
{
    [SerializeField] private SOEvent? m_LocationsChanged;
    [SerializeField] private CustomConfigAssetContainer? m_AvailableLocations;
    [SerializeField] private LongEvent? m_ReconPoints;
    [SerializeField] private BoolEvent? m_ReconAvailable;

    [NonSerialized] private Action? m_OnChange;

    protected override void Start()
    {
        m_OnChange = Recheck;
        m_LocationsChanged?.Register(m_OnChange);
        m_ReconPoints?.Register(m_OnChange);
        Recheck();
    }

    protected override void OnDestroy()
    {
        // A component destroyed before its Start registered nothing and has no callback to take
        // back.
        if (m_OnChange == null)
            return;
        m_LocationsChanged?.Unregister(m_OnChange);
        m_ReconPoints?.Unregister(m_OnChange);
    }

    public void Recheck()
    {
        if (m_ReconAvailable != null)
            m_ReconAvailable.value = m_ReconPoints != null && m_ReconPoints.value > 0 && m_AvailableLocations != null && m_AvailableLocations.length > 0;
    }
}

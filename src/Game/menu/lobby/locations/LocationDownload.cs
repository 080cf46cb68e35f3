/*
 * Listens to the pending-location channel and, when the picked location is marked as not
 * downloaded, publishes the pack that belongs to its unlock state on the request channel.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Location;

/// <summary>A picked location whose content is not on the device asks for the content pack its unlock state triggers.</summary>
public class LocationDownload : SceneComponent
{
    [SerializeField] private CustomConfigAssetEvent m_PendingLocationEvent;
    [SerializeField] private CustomConfigAssetEvent m_AssetDownloadInfoRequested;
    [SerializeField] private AssetDownloadInfoContainer? m_AssetDownloadInfoContainer;

    [NonSerialized] private Action? m_OnPending;

    protected override void Awake() => m_PendingLocationEvent?.Register(m_OnPending ??= OnPendingLocation);

    protected override void OnDestroy()
    {
        if (m_OnPending != null)
            m_PendingLocationEvent?.Unregister(m_OnPending);
    }

    private void OnPendingLocation()
    {
        // Only a download state that exists and holds false passes; a location without one is
        // treated as needing no download.
        if (m_PendingLocationEvent.value is not LocationType { m_DownloadState: { value: false } } location)
            return;
        // Null is written when no pack matches.
        m_AssetDownloadInfoRequested.value = Pack(location)!;
    }

    private AssetDownloadInfo? Pack(LocationType location)
    {
        if (m_AssetDownloadInfoContainer == null || location.m_UnlockState == null)
            return null;
        foreach (var pack in m_AssetDownloadInfoContainer.data)
        {
            // The first pack in container order that lists the unlock state among its trigger
            // events wins.
            if (pack != null && System.Array.IndexOf(pack.m_TriggerEvents, location.m_UnlockState) >= 0)
                return pack;
        }
        return null;
    }
}

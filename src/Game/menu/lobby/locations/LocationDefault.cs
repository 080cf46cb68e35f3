using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Location;

/// <summary>
/// Once per run of the scene, makes the location saved on the backend the current one, as soon as the content packs
/// have been examined and only when the location's content is on the device.
/// </summary>
public class LocationDefault : SceneComponent
{
    [SerializeField] private CustomConfigAssetEvent m_SavedLocationSelection;
    [SerializeField] private CustomConfigAssetEvent m_SelectedLocation;
    [SerializeField] private BoolEvent? m_BundlesInitiallyChecked;

    [NonSerialized] private CustomConfigAsset? m_SavedLocation;
    [NonSerialized] private bool m_Done;
    [NonSerialized] private Action? m_OnSaved;
    [NonSerialized] private Action? m_OnChecked;

    protected override void Start()
    {
        if (m_SavedLocationSelection == null)
            return;
        // the menu may start before the player's document is in: the saved location is taken when it arrives
        m_SavedLocationSelection.Register(m_OnSaved ??= TakeSaved);
        m_BundlesInitiallyChecked?.Register(m_OnChecked ??= TryRestore);
        TakeSaved();
    }

    protected override void OnDestroy() => StopListening();

    private void TakeSaved()
    {
        if (m_SavedLocation != null || m_SavedLocationSelection.value == null)
            return;
        m_SavedLocation = m_SavedLocationSelection.value;
        m_SavedLocationSelection.Unregister(m_OnSaved!);
        // the restore happens once
        m_SavedLocationSelection.value = null!;
        TryRestore();
    }

    private void TryRestore()
    {
        if (m_Done || m_SavedLocation == null || (m_BundlesInitiallyChecked != null && !m_BundlesInitiallyChecked.value))
            return;
        m_Done = true;
        StopListening();
        if (m_SavedLocation is LocationType { m_DownloadState: { value: false } })
            return;
        m_SelectedLocation.value = m_SavedLocation;
    }

    private void StopListening()
    {
        if (m_OnSaved != null)
            m_SavedLocationSelection?.Unregister(m_OnSaved);
        if (m_OnChecked != null)
            m_BundlesInitiallyChecked?.Unregister(m_OnChecked);
    }
}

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
    [NonSerialized] private Action? m_OnChecked;

    protected override void Start()
    {
        if (m_SavedLocationSelection?.value == null)
            return;
        m_SavedLocation = m_SavedLocationSelection.value;
        m_SavedLocationSelection.value = null!;
        if (m_BundlesInitiallyChecked == null || m_BundlesInitiallyChecked.value)
        {
            Restore();
            return;
        }
        m_BundlesInitiallyChecked.Register(m_OnChecked ??= OnChecked);
    }

    protected override void OnDestroy()
    {
        if (m_OnChecked != null)
            m_BundlesInitiallyChecked?.Unregister(m_OnChecked);
    }

    private void OnChecked()
    {
        if (!m_BundlesInitiallyChecked!.value)
            return;
        m_BundlesInitiallyChecked.Unregister(m_OnChecked!);
        Restore();
    }

    private void Restore()
    {
        if (m_SavedLocation is LocationType { m_DownloadState: { value: false } })
            return;
        if (m_SavedLocation != null)
            m_SelectedLocation.value = m_SavedLocation;
    }
}

using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.Location;

/// <summary>The unlock button of an offered location's badge: names its location as the one to unlock.</summary>
public class LocationUnlockAction : SceneComponent
{
    [SerializeField] private CustomConfigAsset? m_LocationId;
    [SerializeField] private CustomConfigAssetEvent? m_UnlockedLocation;

    public CustomConfigAsset? id
    {
        get => m_LocationId;
        set => m_LocationId = value;
    }

    public void Unlock()
    {
        if (m_UnlockedLocation != null && m_LocationId != null)
            m_UnlockedLocation.value = m_LocationId;
    }
}

using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Publishes the asset name of the location a channel holds, for texts and lookups by name.</summary>
public class CustomSOName : SceneComponent
{
    [SerializeField] private CustomConfigAssetEvent m_Location;
    [SerializeField] private StringEvent m_LocationName;

    [NonSerialized] private Action? m_OnLocation;

    protected override void Awake()
    {
        m_Location?.Register(m_OnLocation ??= Publish);
        Publish();
    }

    protected override void OnDestroy()
    {
        if (m_OnLocation != null)
            m_Location?.Unregister(m_OnLocation);
    }

    private void Publish()
    {
        if (m_Location?.value is { } location && m_LocationName != null)
            m_LocationName.value = location.name;
    }
}

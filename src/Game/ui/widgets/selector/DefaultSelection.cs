using Engine;
using Fennick.Configs;
using ConfigEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;
using ValueEvent = SOEvents.CustomConfigAssetEvent;

namespace Fennick.UI.Elements;

/// <summary>Puts a default choice into selection channels that hold none at the first frame.</summary>
public class DefaultSelection : SceneComponent
{
    [SerializeField] protected ConfigEvent m_Event;
    [SerializeField] protected ValueEvent m_SOEvent;
    [SerializeField] protected CustomConfigAsset m_DefaultValue;

    protected override void Start()
    {
        if (m_Event != null && m_Event.value is null)
            m_Event.value = m_DefaultValue;
        if (m_SOEvent != null && m_SOEvent.value is null)
            m_SOEvent.value = m_DefaultValue;
    }
}

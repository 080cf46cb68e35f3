using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Opens the shop on its pack tab when asked. A flag rather than an event: the shop screen may first be made by the
/// very request that opens it, after the request was raised.
/// </summary>
public class LootboxShopTab : SceneComponent
{
    [SerializeField] private BoolEvent? m_OpenPackTab;
    [SerializeField] private SceneObject? m_PackTab;
    [SerializeField] private SceneObject?[] m_OtherTabs = System.Array.Empty<SceneObject?>();

    private Action? m_OnOpen;

    protected override void OnEnable()
    {
        m_OpenPackTab?.Register(m_OnOpen ??= Open);
        Open();
    }

    protected override void OnDisable()
    {
        if (m_OnOpen != null)
            m_OpenPackTab?.Unregister(m_OnOpen);
    }

    private void Open()
    {
        if (m_OpenPackTab == null || !m_OpenPackTab.value)
            return;
        foreach (var tab in m_OtherTabs)
            tab?.SetActive(false);
        m_PackTab?.SetActive(true);
        m_OpenPackTab.value = false;
    }
}

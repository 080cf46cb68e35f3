/*
 * Turns the screen's close and buy-more requests into navigation while the component is enabled.
 * Both handlers finish by clearing the delivery flag, so one visit's origin does not carry over to
 * the next.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Leaving the lootbox screen: back (to the delivery popup when entered from a delivery) or to the pack tab.</summary>
public class LootboxWindowClose : SceneComponent
{
    [SerializeField] private SOEvent? m_OnBuyMore;
    [SerializeField] private SOEvent? m_OnClose;
    [SerializeField] private BoolEvent? m_EnteredFromDelivery;
    [SerializeField] private StringEvent? m_OpenDeliveryPopup;
    [SerializeField] private SOEvent? m_NavigateBack;
    [SerializeField] private SOEvent? m_OpenLootboxesTab;

    private Action? m_BuyMore, m_Close;

    protected override void OnEnable()
    {
        m_OnBuyMore?.Register(m_BuyMore ??= OnBuyMore);
        m_OnClose?.Register(m_Close ??= OnClose);
    }

    protected override void OnDisable()
    {
        if (m_BuyMore != null)
            m_OnBuyMore?.Unregister(m_BuyMore);
        if (m_Close != null)
            m_OnClose?.Unregister(m_Close);
    }

    public void OnClose()
    {
        m_NavigateBack?.Raise();
        // Comes after the step back, and writes the channel's own value to it, so the string it
        // holds stays the same. The flag is read here, which is why it is cleared only afterwards.
        if (m_EnteredFromDelivery != null && m_EnteredFromDelivery.value && m_OpenDeliveryPopup != null)
            m_OpenDeliveryPopup.value = m_OpenDeliveryPopup.value;
        if (m_EnteredFromDelivery != null)
            m_EnteredFromDelivery.value = false;
    }

    public void OnBuyMore()
    {
        // Leaves the delivery popup channel alone even when the flag was set.
        m_OpenLootboxesTab?.Raise();
        if (m_EnteredFromDelivery != null)
            m_EnteredFromDelivery.value = false;
    }
}

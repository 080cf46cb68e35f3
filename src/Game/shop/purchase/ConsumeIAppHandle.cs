/*
 * Passes a consumed purchase on to attribution as revenue. The consume event stores its
 * transaction before calling OnConsume, which reads it there, looks up the product in the
 * catalogue and sends its price and currency.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.IAP;

namespace Fennick;

/// <summary>Reports each consumed purchase the backend found valid as revenue; test (Mock) purchases are not revenue.</summary>
public class ConsumeIAppHandle : SceneComponent
{
    [SerializeField] private IAPEvent? m_ConsumeEvent;
    [SerializeField] private AttributionEventSend? m_Attribution;
    [SerializeField] private IAPProductContainer? m_Products;

    private Action? m_OnConsume;

    protected override void Awake() => m_ConsumeEvent?.Register(m_OnConsume ??= OnConsume);

    protected override void OnDestroy()
    {
        if (m_OnConsume != null)
            m_ConsumeEvent?.Unregister(m_OnConsume);
    }

    public void OnConsume()
    {
        var transaction = m_ConsumeEvent?.transaction;
        if (transaction == null || transaction.status != EBillingPurchaseStatus.Valid || m_Attribution == null)
            return;
        // A product missing from the catalogue has no price to report, so nothing is sent.
        var product = m_Products?.Find(transaction.productId);
        if (product == null)
            return;
        // GetPrice turns the store's micro units into whole ones: 1,990,000 becomes 1.99.
        m_Attribution.Send(transaction.productId, transaction.orderId, product.GetPrice(), product.m_CurrencyCode);
    }
}

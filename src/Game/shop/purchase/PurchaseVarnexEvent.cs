/*
 * Turns a purchase event into an analytics event. The IAPEvent stores its transaction before it
 * calls OnEvent, which writes the product id and the configured action into the shared parameters
 * and then raises them.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.IAP;

namespace Fennick;

/// <summary>Sends the analytics event of one purchase event (attempt, success or consume, as wired).</summary>
public class PurchaseVarnexEvent : SceneComponent
{
    [SerializeField] private string m_IAppActionId = string.Empty;
    [SerializeField] private IAPEvent? m_IAppEvent;
    [SerializeField] private EventParameters? m_Parameter;

    private Action? m_OnEvent;

    protected override void Awake() => m_IAppEvent?.Register(m_OnEvent ??= OnEvent);

    protected override void OnDestroy()
    {
        if (m_OnEvent != null)
            m_IAppEvent?.Unregister(m_OnEvent);
    }

    public void OnEvent()
    {
        if (m_Parameter == null || m_IAppEvent?.transaction is not { } transaction)
            return;
        // Underscores are removed, so "gold_pack_1" is sent as "goldpack1".
        m_Parameter.SetModifier(transaction.productId.Replace("_", string.Empty, StringComparison.Ordinal));
        m_Parameter.SetAction(m_IAppActionId);
        // Comes last, so the event goes out with the modifier and action just set.
        m_Parameter.Raise();
    }
}

using Fennick.Configs.IAP;
using Fennick.VarnexData;
using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>
/// The store bridge as the purchase command needs it: set up with the built-in buy command, it buys a product,
/// sends the buy command itself once the platform confirms, consumes the oldest verified transaction on a backend
/// verdict and keeps it for a later verification when the backend could not give one.
/// </summary>
public interface IStore
{
    void Setup(Buy buyCommand, IAPStoreSetup? storeSetup);

    void Buy(string productId, int index);

    void Consume(IAPTransaction transaction, EBillingPurchaseStatus status);

    void ConsumePending(EBillingPurchaseStatus status, RewardData? data);

    bool IsBillingSupported();

    /// <summary>The oldest transaction sent for verification got no verdict: it stays unconsumed in the library.</summary>
    void KeepPending();
}

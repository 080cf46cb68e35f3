using Fennick.VarnexData;
using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>
/// The store bridge as the purchase command needs it: set up with the built-in buy command, it buys a product,
/// sends the buy command itself once the platform confirms, and consumes the oldest pending transaction on request.
/// </summary>
public interface IStore
{
    void Setup(Buy buyCommand, StoreSetup? storeSetup);

    void Buy(string productId, int index);

    void ConsumePending(EBillingPurchaseStatus status, RewardData? data);

    bool IsBillingSupported();
}

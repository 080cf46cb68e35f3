using Fennick.Backend;

namespace Fennick;

/// <summary>
/// One real-money purchase on its way from the store to the backend's verification. The receipt is the value the
/// backend verifies and the library consumes; it and the order id are secrets and never reach a log line.
/// </summary>
public class IAPTransaction
{
    public string productId;
    public string orderId;
    public string receipt;
    public EBillingPurchaseStatus status;

    /// <summary>Reported again by the library after a restart, not bought in this run.</summary>
    public bool restored;

    public IAPTransaction(string productId) : this(productId, string.Empty, string.Empty) { }

    public IAPTransaction(string productId, string orderId, string receipt)
    {
        this.productId = productId ?? string.Empty;
        this.orderId = orderId ?? string.Empty;
        this.receipt = receipt ?? string.Empty;
        status = EBillingPurchaseStatus.Count;
    }

    public bool hasReceipt => receipt.Length > 0;
}

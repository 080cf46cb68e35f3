namespace Fennick.Backend;

public enum EBillingPurchaseStatus
{
    Valid = 0,
    Mock = 1,
    Failed = 2,
    /// <summary>No answer yet: the status of a new transaction.</summary>
    Count = 3,
}

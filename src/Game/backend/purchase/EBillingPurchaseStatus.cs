namespace Fennick.Backend;

public enum EBillingPurchaseStatus
{
    Valid = 0,
    Mock = 1,
    Failed = 2,
}

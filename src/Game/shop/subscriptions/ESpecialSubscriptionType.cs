namespace Fennick.Subscriptions;

/// <summary>The special subscriptions sold for diamonds; the number is also the record's key in the document.</summary>
public enum ESpecialSubscriptionType
{
    None = -1,
    Daily = 100,
    Premium = 101,
}

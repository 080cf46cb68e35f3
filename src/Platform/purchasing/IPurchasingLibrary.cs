namespace Platform.Purchasing;

/// <summary>
/// The purchasing library as the game's store bridge calls it; on a phone it is the maker's library, here
/// <see cref="LocalStore"/>. Every answer comes later, through the handler given to <see cref="Init"/>.
/// </summary>
public interface IPurchasingLibrary
{
    /// <summary>Connects to billing and lists the products it knows of these ids, in this order.</summary>
    void Init(IReadOnlyList<string> productIds, IPurchasingHandler handler);

    /// <summary>Reports every purchase that was paid and not consumed yet.</summary>
    void RestorePurchases();

    /// <summary>Buys the product at this position of the listed products.</summary>
    void Buy(int position);

    /// <summary>Ends the purchase with this receipt, so it is never restored again.</summary>
    void Consume(string receipt);
}

/// <summary>The library's messages; they arrive on the library's own thread, never on the caller's.</summary>
public interface IPurchasingHandler
{
    /// <summary>"0" when billing is supported.</summary>
    void OnBillingConnected(string code);

    /// <summary>{"products": [{productId, price, price_currency_code, title, description, price_amount_micros}]}.</summary>
    void OnProducts(string json);

    void OnPurchase(string receipt, string orderId);

    void OnPurchaseRestored(string productId, string receipt, string orderId);

    void OnCanceled(string text);

    void OnFailed(string code);
}

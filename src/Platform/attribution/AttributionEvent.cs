/*
 * Collects one event's data for Attribution.TrackEvent, which keeps the object itself, so later
 * changes show in its tracked list. The token is fixed at construction, while the other values can
 * be filled in at any time.
 */
namespace Platform.Attribution;

/// <summary>One attribution event, named by its event token, with its parameters and an optional revenue.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> m_callbackParameters = new();
    private readonly List<KeyValuePair<string, string>> m_partnerParameters = new();

    public AttributionEvent(string? eventToken) => this.eventToken = eventToken;

    public string? eventToken { get; }

    public double? revenue { get; private set; }

    public string? currency { get; private set; }

    public string? transactionId { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> callbackParameters => m_callbackParameters;

    public IReadOnlyList<KeyValuePair<string, string>> partnerParameters => m_partnerParameters;

    /// <summary>
    /// Appends without looking the key up: adding "a" twice keeps both pairs, in call order.
    /// </summary>
    public void AddCallbackParameter(string key, string value) => m_callbackParameters.Add(new(key, value));

    public void AddPartnerParameter(string key, string value) => m_partnerParameters.Add(new(key, value));

    /// <summary>
    /// Sets amount and currency together, so a second call replaces both; revenue stays null until
    /// the first.
    /// </summary>
    public void SetRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void SetTransactionId(string transactionId) => this.transactionId = transactionId;
}

/*
 * Builds an attribution event from the asset's m_AndroidId and passes it to the current
 * attribution SDK instance. The Send overloads differ in what they attach first: nothing, a set of
 * key and value pairs, or the details of a purchase. Each call makes a new event, so parameters do
 * not carry over to the next send.
 */
using System.Globalization;
using Engine;
using Platform.Attribution;

namespace Fennick.Backend;

/// <summary>One attribution event (revenue, squad, achievement, purchase), named by its event token.</summary>
public class AttributionEventSend : ConfigAsset
{
    public string m_AndroidId = "";
    public string m_IOSId = "";

    public string GetId() => m_AndroidId;

    public void Send() => Attribution.current.TrackEvent(new AttributionEvent(m_AndroidId));

    /// <summary>Each pair goes both as a callback and as a partner parameter, in the map's order.</summary>
    public void Send(IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var attributionEvent = new AttributionEvent(m_AndroidId);
        foreach (var (key, value) in parameters)
        {
            attributionEvent.AddCallbackParameter(key, value);
            attributionEvent.AddPartnerParameter(key, value);
        }
        Attribution.current.TrackEvent(attributionEvent);
    }

    /// <summary>
    /// Sends a purchase: the transaction id and revenue are set on the event itself, and the sku
    /// and transaction id also go out as callback and partner parameters. The cost is passed on
    /// unscaled, in the given currency.
    /// </summary>
    public void Send(string sku, string transaction, double cost, string currency)
    {
        var attributionEvent = new AttributionEvent(m_AndroidId);
        attributionEvent.SetTransactionId(transaction);
        attributionEvent.SetRevenue(cost, currency);
        attributionEvent.AddCallbackParameter("sku", sku);
        attributionEvent.AddPartnerParameter("sku", sku);
        attributionEvent.AddCallbackParameter("transaction_id", transaction);
        attributionEvent.AddPartnerParameter("transaction_id", transaction);
        Attribution.current.TrackEvent(attributionEvent);
    }
}

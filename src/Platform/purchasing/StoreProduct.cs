/*
 * Reads the store's product list from JSON and turns single products back into message objects
 * with the same six keys. Load passes the file's text to Parse, which checks the entries in order
 * and throws at the first bad one, so a caller gets the whole list or an exception. A key renamed
 * in Parse must be renamed in ToMessage too.
 */
using Newtonsoft.Json.Linq;

namespace Platform.Purchasing;

/// <summary>A product the local store sells, with the texts and price the products message reports.</summary>
public sealed record StoreProduct(string ProductId, string Price, string CurrencyCode, string Title, string Description, long PriceMicros)
{
    public const string FileName = "products.json";

    /// <summary>content/platform/products.json: {"products": [...]} with the products message's keys.</summary>
    public static IReadOnlyList<StoreProduct> Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Throws <see cref="InvalidDataException"/> naming the file and the entry when a product is malformed.</summary>
    public static IReadOnlyList<StoreProduct> Parse(string json, string where)
    {
        JToken root;
        // The parser's error is rethrown with the file's name in front and kept as the inner
        // exception.
        try
        {
            root = JToken.Parse(json);
        }
        catch (Newtonsoft.Json.JsonReaderException e)
        {
            throw new InvalidDataException($"{where}: not JSON ({e.Message})", e);
        }
        if (root["products"] is not JArray list)
            throw new InvalidDataException($"{where}: \"products\" must be a list");
        var products = new List<StoreProduct>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JObject o)
                throw new InvalidDataException($"{where}: products[{i}] must be an object");
            // Only an integer token passes as the price: 4990000 is accepted, while 4990000.0 and
            // "4990000" are refused.
            var product = new StoreProduct(Text(o, "productId", where, i), Text(o, "price", where, i), Text(o, "price_currency_code", where, i),
                Text(o, "title", where, i), Text(o, "description", where, i),
                o["price_amount_micros"] is JValue { Type: JTokenType.Integer } micros ? micros.Value<long>()
                    : throw new InvalidDataException($"{where}: products[{i}].price_amount_micros must be a whole number"));
            // Ids are compared by exact characters, so "gems" and "Gems" count as two products.
            // The index in the message is that of the later entry.
            if (products.Exists(p => string.Equals(p.ProductId, product.ProductId, StringComparison.Ordinal)))
                throw new InvalidDataException($"{where}: products[{i}] lists {product.ProductId} again");
            products.Add(product);
        }
        return products;
    }

    /// <summary>
    /// A missing key, a JSON null, a number and an empty string all throw; a string of spaces
    /// passes.
    /// </summary>
    private static string Text(JObject o, string key, string where, int index)
        => o[key] is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v)
            ? (string)v!
            : throw new InvalidDataException($"{where}: products[{index}].{key} must be a text");

    internal JObject ToMessage() => new()
    {
        ["productId"] = ProductId,
        ["price"] = Price,
        ["price_currency_code"] = CurrencyCode,
        ["title"] = Title,
        ["description"] = Description,
        ["price_amount_micros"] = PriceMicros,
    };
}

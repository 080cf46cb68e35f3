using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Varnex.Local.Server.Purchases;

/// <summary>
/// A local store receipt that passed its check: base64url of the compact JSON {productId, orderId, time, nonce, test},
/// a dot, and base64url of its HMAC-SHA256 under the store key. None of its values may be logged.
/// </summary>
internal sealed record Receipt(string ProductId, string OrderId, long Time, bool Test)
{
    private const int SignatureBytes = 32;

    /// <summary>The receipt when its signature is the key's and its body is whole; otherwise why not (no receipt value in it).</summary>
    public static Receipt? Check(string? token, string key, out string refusal)
    {
        refusal = "";
        var dot = token?.IndexOf('.', StringComparison.Ordinal) ?? -1;
        if (token == null || dot <= 0 || key.Length == 0)
        {
            refusal = "malformed";
            return null;
        }
        byte[] body;
        byte[] signature;
        try
        {
            body = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            refusal = "malformed";
            return null;
        }
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body);
        if (signature.Length != SignatureBytes || !CryptographicOperations.FixedTimeEquals(expected, signature))
        {
            refusal = "signature";
            return null;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(Encoding.UTF8.GetString(body))) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is JObject o
                && o["productId"] is JValue { Type: JTokenType.String } product && !string.IsNullOrEmpty((string?)product)
                && o["orderId"] is JValue { Type: JTokenType.String } order && !string.IsNullOrEmpty((string?)order)
                && o["time"] is JValue { Type: JTokenType.Integer } time
                && o["nonce"] is JValue { Type: JTokenType.String }
                && o["test"] is JValue { Type: JTokenType.Boolean } test)
            {
                return new Receipt((string)product!, (string)order!, time.Value<long>(), (bool)test!);
            }
        }
        catch (JsonException)
        {
        }
        // Signed by the key but not readable: only a store with the key could have made it, so it is still no purchase.
        refusal = "malformed";
        return null;
    }
}

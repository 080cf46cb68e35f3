using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Platform.Purchasing;

/// <summary>
/// A receipt of the local store: the compact JSON {productId, orderId, time, nonce, test} and its HMAC-SHA256
/// under the store key, both base64url, joined by a dot. The backend checks it with the same key.
/// </summary>
public static class StoreReceipt
{
    public static string Sign(string key, string productId, string orderId, long time, string nonce, bool test)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("productId");
            writer.WriteValue(productId);
            writer.WritePropertyName("orderId");
            writer.WriteValue(orderId);
            writer.WritePropertyName("time");
            writer.WriteValue(time);
            writer.WritePropertyName("nonce");
            writer.WriteValue(nonce);
            writer.WritePropertyName("test");
            writer.WriteValue(test);
            writer.WriteEndObject();
        }
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body);
        return Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>Random text for order ids and nonces.</summary>
    internal static string Random(int bytes) => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(bytes));
}

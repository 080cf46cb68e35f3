using Fennick.Backend;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys a timed item by its id; no change is expected and a refusal brings the server's document back.</summary>
public abstract class VarnexPurchaseTimed : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseTimed), "purchasetimed", false, false, false, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    public static void Send(RequestData request)
        => TrySend(nameof(VarnexPurchaseTimed), () => SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, request, null, null));
}

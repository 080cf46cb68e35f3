using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys a gold pack: its price taken, the pack's gold added.</summary>
public abstract class VarnexPurchaseTiered : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseTiered), "purchasetiered", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    /// <summary>The price negated; the caller adds the gold bought with <see cref="VarnexCostDelta.Add"/>.</summary>
    public class Delta : VarnexCostDelta
    {
        public Delta()
        {
        }

        public Delta(Tuple<ECurrencyType, long>? cost)
            : base(cost)
        {
        }

        public override bool Equal(VarnexDelta? data) => data is Delta other && CostEqual(other);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchaseTiered), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

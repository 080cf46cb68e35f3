using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Adds lootboxes: a pack bought with a currency, or boxes granted for collected free points.</summary>
public abstract class VarnexPurchaseTicket : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseTicket), "purchaseticket", true, false, true, true);

    /// <summary>Free boxes carry no product id, so their payload is an empty object.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    /// <summary>The price, and "box.cnt" = the boxes added.</summary>
    public class Delta : VarnexCostDelta
    {
        public Box box;

        public struct Box
        {
            public long? cnt;
        }

        public Delta()
        {
        }

        public Delta(long boxCount) => box.cnt = boxCount;

        public Delta(Tuple<ECurrencyType, long>? cost, long boxCount)
            : base(cost) => box.cnt = boxCount;

        public override bool Equal(VarnexDelta? data) => data is Delta other && CostEqual(other) && Common.Equal(box.cnt, other.box.cnt);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchaseTicket), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));

    /// <summary>Boxes for free points: no product id and no price.</summary>
    public static void SendPurchaseFree(int count) => Send(new RequestData(null), new Delta(count));
}

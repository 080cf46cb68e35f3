using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys a consumable pack of a live event at the event's price.</summary>
public abstract class VarnexPurchaseLiveopConsumable : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseLiveopConsumable), "purchaseconsumableliveop", false, false, true, true);

    /// <summary>The wire order puts the event before the refill flag, unlike the constructor.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;
        public int opt;
        public int type;
        public int liveop;
        public bool auto;

        public RequestData(string? id, int option, EConsumableType type, bool auto, ELiveOpType liveop)
        {
            this.id = id;
            opt = option;
            this.type = (int)type;
            this.auto = auto;
            this.liveop = (int)liveop;
        }
    }

    public static void Send(RequestData request, VarnexConsumableDelta delta)
        => TrySend(nameof(VarnexPurchaseLiveopConsumable),
            () => SendEconomy<VarnexConsumableDelta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

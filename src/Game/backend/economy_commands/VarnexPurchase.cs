using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys an inventory item (or a bot role) that the screen has already paid for and marked Purchased.</summary>
public abstract class VarnexPurchase : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchase), "purchase", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int type;
        public string? id;

        public RequestData(EItemType type, string? id)
        {
            this.type = (int)type;
            this.id = id;
        }
    }

    /// <summary>The price, and "item.pst" = the change of the purchase state (nothing for nations and roles).</summary>
    public class Delta : VarnexItemDelta
    {
        public Delta()
        {
        }

        public Delta(Tuple<ECurrencyType, long>? cost, EItemType type, string itemName, int purchaseState)
            : base(cost) => AddPurchaseState(type, itemName, purchaseState);

        public override bool Equal(VarnexDelta? data) => data is Delta other && ItemsEqual(other);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchase), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

/*
 * Sends a live event item purchase together with the price and purchase state change expected from
 * it. The caller creates RequestData and Delta separately, so both must describe the same item;
 * Send passes them unchanged to the inherited SendEconomy.
 */
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys an item of a live event at the event's price.</summary>
public abstract class VarnexPurchaseLiveop : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseLiveop), "purchaseliveop", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int liveop;
        public int type;
        public string? id;

        /// <summary>
        /// Both enums are sent as numbers, so their member values are part of the request format.
        /// </summary>
        public RequestData(ELiveOpType liveop, EItemType type, string? id)
        {
            this.liveop = (int)liveop;
            this.type = (int)type;
            this.id = id;
        }
    }

    /// <summary>The shape of the purchase delta.</summary>
    public class Delta : VarnexItemDelta
    {
        public Delta()
        {
        }

        /// <summary>
        /// The base constructor takes the cost first, then AddPurchaseState adds the item's part to
        /// the same delta.
        /// </summary>
        public Delta(Tuple<ECurrencyType, long>? cost, EItemType type, string itemName, int purchaseState)
            : base(cost) => AddPurchaseState(type, itemName, purchaseState);

        /// <summary>
        /// The type test accepts this nested Delta only, so the like-shaped one of VarnexPurchase
        /// never matches.
        /// </summary>
        public override bool Equal(VarnexDelta? data) => data is Delta other && ItemsEqual(other);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchaseLiveop), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

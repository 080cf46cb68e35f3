/*
 * Pairs a consumable purchase request with the change the caller expects from it and sends both
 * through the inherited SendEconomy. The caller builds the request and the VarnexConsumableDelta,
 * and neither is altered here.
 */
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys a pack of a consumable that the screen has already paid for and counted.</summary>
public abstract class VarnexPurchaseConsumable : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseConsumable), "purchaseconsumable", false, false, true, true);

    /// <summary>
    /// Only id can be null and so be dropped; a zero opt or type and a false auto are still
    /// written.
    /// </summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;
        public int opt;
        public int type;
        public bool auto;

        public RequestData(string? id, int option, EConsumableType type, bool auto)
        {
            this.id = id;
            opt = option;
            // The enum travels as its number, so renumbering EConsumableType changes what is sent.
            this.type = (int)type;
            this.auto = auto;
        }
    }

    public static void Send(RequestData request, VarnexConsumableDelta delta)
        => TrySend(nameof(VarnexPurchaseConsumable),
            () => SendEconomy<VarnexConsumableDelta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

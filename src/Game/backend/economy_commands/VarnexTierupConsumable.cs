/*
 * Builds the request and the expected tier step from the same id and type, so the two cannot name
 * different consumables, and sends them through the base class's economy path.
 */
using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Claims a consumable's next tier, once enough of it was bought.</summary>
public abstract class VarnexTierupConsumable : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexTierupConsumable), "tierupconsumable", false, false, true, true);

    private sealed class RequestData
    {
        public string id;
        public int type;

        public RequestData(string id, EConsumableType type)
        {
            this.id = id;
            this.type = (int)type;
        }
    }

    /// <summary>
    /// A type without a consumable dictionary is still sent, with a delta whose dictionaries are
    /// all null.
    /// </summary>
    public static void Send(string id, EConsumableType type)
        => TrySend(nameof(VarnexTierupConsumable), () => SendEconomy<VarnexConsumableTierupDelta>(s_Frame with { WaitResponse = s_WaitResponse },
            new RequestData(id, type), new VarnexConsumableTierupDelta(id, type)));
}

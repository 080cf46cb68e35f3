using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick;

/// <summary>Clears the new mark of an item; the menu's new-item badges are counted again after each send.</summary>
public abstract class VarnexRemoveNewState : VarnexBase
{
    public static bool s_WaitResponse = false;

    /// <summary>Handed over by the backend client when it is created.</summary>
    public static SOEvent? m_RecheckNotificationsSO;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexRemoveNewState), "removenew", false, false, true, true);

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

    /// <summary>The shape of the purchase delta; usually without a cost.</summary>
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
        => TrySend(nameof(VarnexRemoveNewState), () =>
        {
            // Only a send that reached the library changes what the badges count.
            if (SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta) != null)
            {
                m_RecheckNotificationsSO?.Raise();
            }
        });
}

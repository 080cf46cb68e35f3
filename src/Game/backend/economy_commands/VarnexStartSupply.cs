using Fennick.Backend;
using Fennick.Configs;
using Fennick.Utils;
using Fennick.VarnexData;
using System.Globalization;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// Starts a supply delivery in a slot, or claims it once its end passed or for the instant price: one wire name and
/// one request, each entry with its own expected change and reading of the answer.
/// </summary>
public abstract class VarnexStartSupply : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static LootboxRewardData? s_Rewards;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexStartSupply), "startsupply", false, false, true, true);

    /// <summary>The container of pending lootboxes; the delivery card, not this command, fills it on a claim.</summary>
    public static LootboxRewardData? rewards => s_Rewards;

    public class RequestData
    {
        public int slot;
        public long now;

        public RequestData(int slotIndex, long now)
        {
            slot = slotIndex;
            this.now = now;
        }
    }

    /// <summary>"slots.{slot}.end" = the delivery's end, ms since the Unix epoch.</summary>
    public class DeliveryDelta : VarnexDelta
    {
        public static readonly string l_Format = "slots.{0}.end";

        public Dictionary<string, long>? box;

        public DeliveryDelta()
        {
        }

        public DeliveryDelta(int slotIndex, long endTimestamp)
            => box = new Dictionary<string, long>(StringComparer.Ordinal) { [string.Format(CultureInfo.InvariantCulture, l_Format, slotIndex)] = endTimestamp };

        public override bool Equal(VarnexDelta? data) => data is DeliveryDelta other && Common.EqualDictionaries(box, other.box);
    }

    /// <summary>The instant price when paid, and the boxes of the delivery as "box.used"; nothing else of the box is compared.</summary>
    public class ClaimDelta : VarnexCostDelta
    {
        public LootBoxes? box;

        public ClaimDelta()
        {
        }

        public ClaimDelta(Tuple<ECurrencyType, long>? cost, int usedTickets)
            : base(cost) => box = new LootBoxes { used = usedTickets };

        /// <summary>An answer without its box section compares unequal rather than failing on the missing part.</summary>
        public override bool Equal(VarnexDelta? data)
            => data is ClaimDelta other && CostEqual(other) && box != null && other.box != null && box.used == other.box.used;
    }

    public static void SetRewardsContainer(LootboxRewardData? rewards) => s_Rewards = rewards;

    public static void SendStartDelivery(RequestData request, DeliveryDelta localDelta)
        => Send(request, localDelta, static answer => answer.GetCCRData<DeliveryDelta>(-1));

    public static void SendClaim(RequestData request, ClaimDelta localDelta)
        => Send(request, localDelta, static answer => answer.GetCCRData<ClaimDelta>(-1));

    /// <summary>The send of both entries, with the entry's reading of the answer's change.</summary>
    public static BaseCommand? Send(RequestData request, VarnexDelta localDelta, Func<Varnex.Utils.ResponseData, VarnexDelta?> readDelta)
    {
        BaseCommand? sent = null;
        TrySend(nameof(VarnexStartSupply), () => sent = SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, request, localDelta, readDelta));
        return sent;
    }
}

/*
 * Claims a deed's reward by sending its slot and the caller's time along with the gold or diamond
 * change expected. The caller builds both request and Delta, so they must describe the same deed.
 * SendEconomy compares the answer's change with that Delta.
 */
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Claims the reward of one finished deed; a refusal drops the expected reward without a rollback.</summary>
public abstract class VarnexClaimDeed : VarnexBase
{
    public static bool s_WaitResponse = false;

    /// <summary>
    /// Drops the expected change on failure but asks for no rollback; a successful answer with a
    /// differing change still takes the mismatch path.
    /// </summary>
    private static readonly EconomyFrame s_Frame = new(nameof(VarnexClaimDeed), "claimdeed", false, false, true, false, false);

    public class RequestData
    {
        public int slot;
        public long now;

        public RequestData(long now, int slotIndex)
        {
            this.now = now;
            slot = slotIndex;
        }
    }

    /// <summary>The deed's gold or diamonds; a box reward changes neither.</summary>
    public class Delta : VarnexDelta
    {
        public long? diamond;
        public long? gold;

        public Delta()
        {
        }

        public Delta(EDeedsReward type, long reward)
        {
            // Gold with reward 50 sets gold = 50 and leaves diamond null; any other type leaves
            // both null, so no currency change is expected.
            switch (type)
            {
                case EDeedsReward.Gold: gold = reward; break;
                case EDeedsReward.Diamond: diamond = reward; break;
            }
        }

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.Equal(gold, other.gold) && Common.Equal(diamond, other.diamond);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexClaimDeed), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

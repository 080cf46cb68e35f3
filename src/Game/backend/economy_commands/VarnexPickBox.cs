using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Picks one card of an opened box and claims its reward.</summary>
public abstract partial class VarnexPickBox : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPickBox), "pickbox", true, false, true, true);

    public class RequestData
    {
        public int box;
        public long tickId;

        public RequestData(int index, long tickId)
        {
            box = index;
            this.tickId = tickId;
        }
    }

    /// <summary>The box section's part of a pick's change: the free points.</summary>
    public class DefaultDelta
    {
        public Box box;

        public struct Box
        {
            public long? fp;
        }

        public DefaultDelta()
        {
        }

        public DefaultDelta(long count) => box.fp = count;

        public bool Equal(DefaultDelta? other) => other != null && Common.Equal(box.fp, other.box.fp);
    }

    /// <summary>
    /// The answer is read twice: as the reward granted and as the box section's part. <paramref name="granted"/> runs
    /// once the answer grants exactly the expected reward.
    /// </summary>
    public static void Send(RequestData request, VarnexPickBoxDelta delta, Action? granted = null)
        => TrySend(nameof(VarnexPickBox), () => SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, request, delta,
            static answer => new VarnexPickBoxDelta(answer.GetCCRData<RewardData>(-1), answer.GetCCRData<DefaultDelta>(-1)), granted));
}

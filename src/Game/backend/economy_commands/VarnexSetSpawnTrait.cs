/*
 * Sends a nation's spawn choice together with the change expected from it. The caller builds the
 * request and the delta separately, so both must be given the same nation and value.
 */
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Stores a nation's spawn preference; its answer's achievement counts are not read.</summary>
public abstract class VarnexSetSpawnTrait : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexSetSpawnTrait), "setspawn", false, false, true, true, ReadsTrack: false);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int nation;
        public int val;

        public RequestData(ENationType nation, int val)
        {
            this.nation = (int)nation;
            this.val = val;
        }
    }

    /// <summary>"Nation.spawn" = the value.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, int>? equipped;

        public Delta()
        {
        }

        /// <summary>
        /// The key uses the nation's member name while the request carries its number, so renaming
        /// a member changes what is compared.
        /// </summary>
        public Delta(ENationType nation, int val) => equipped = new Dictionary<string, int> { [string.Concat(nation.ToString(), ".spawn")] = val };

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.EqualDictionaries(equipped, other.equipped);
    }

    /// <summary>
    /// The flag is read when the send runs and goes into a copy of the frame; the shared frame
    /// stays unchanged.
    /// </summary>
    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexSetSpawnTrait), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

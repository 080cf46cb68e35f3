/*
 * Asks the backend to grant the items tied to a list of levels and states which items are
 * expected. The caller prepares a Delta from a RewardData and passes it to Send with the levels;
 * Send wraps the levels in the request and gives both to the inherited SendEconomy. The two are
 * not checked against each other here, so the caller must keep them in step.
 */
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Grants the forced item rewards of levels the player has already passed.</summary>
public abstract class VarnexForceUnlock : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexForceUnlock), "forceunlock", false, false, true, true);

    /// <summary>
    /// A null lvls is left out of the JSON, while an empty array is still written.
    /// </summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int[]? lvls;

        public RequestData(int[]? lvls) => this.lvls = lvls;
    }

    /// <summary>The item dictionaries of a reward record, taken over as they are.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, int>? weapons;
        public Dictionary<string, int>? helmets;
        public Dictionary<string, int>? armor;
        public Dictionary<string, int>? binoculars;
        public Dictionary<string, int>? roles;

        public Delta()
        {
        }

        /// <summary>
        /// The dictionaries are shared with the reward, not copied, so entries changed there before
        /// the comparison change this delta too. Only these five are taken; whatever else the
        /// reward holds is not part of the expected change.
        /// </summary>
        public Delta(RewardData reward)
        {
            ArgumentNullException.ThrowIfNull(reward);
            weapons = reward.weapons;
            helmets = reward.helmets;
            armor = reward.armor;
            binoculars = reward.binoculars;
            roles = reward.roles;
        }

        /// <summary>
        /// All five categories must match, and the first difference ends the check.
        /// </summary>
        public override bool Equal(VarnexDelta? data)
            => data is Delta other
                && Common.EqualDictionaries(weapons, other.weapons)
                && Common.EqualDictionaries(helmets, other.helmets)
                && Common.EqualDictionaries(armor, other.armor)
                && Common.EqualDictionaries(binoculars, other.binoculars)
                && Common.EqualDictionaries(roles, other.roles);
    }

    public static void Send(int[] lvls, Delta delta)
        => TrySend(nameof(VarnexForceUnlock), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, new RequestData(lvls), delta));
}

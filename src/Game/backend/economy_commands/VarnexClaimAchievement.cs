/*
 * Claims one achievement level by sending its id together with the change expected from the
 * server. Send builds both from the same id, and SendEconomy later checks the answer's change
 * against the expected one through Equal.
 */
using System.Globalization;
using Fennick.Backend;
using Fennick.Utils;

namespace Fennick;

/// <summary>Claims the next level of one achievement; a refusal is dropped and rolled back.</summary>
public abstract class VarnexClaimAchievement : VarnexBase
{
    public static bool s_WaitResponse = false;

    public static readonly string s_Format = "{0}.{1}";

    /// <summary>
    /// The wait flag here is only a placeholder, since Send overwrites it with the current
    /// s_WaitResponse. The last false leaves the answer's achievement counts unread.
    /// </summary>
    private static readonly EconomyFrame s_Frame = new(nameof(VarnexClaimAchievement), "claimachievement", false, false, true, true, false);

    public class RequestData
    {
        public int id;
    }

    /// <summary>"claim.&lt;id&gt;" = 1: one more level claimed.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, int>? achvs;

        public Delta()
        {
        }

        /// <summary>
        /// Id 7 gives the key s_Claim, a dot and 7, with value 1.
        /// </summary>
        public Delta(int key)
            => achvs = new Dictionary<string, int>(StringComparer.Ordinal) { [string.Format(CultureInfo.InvariantCulture, s_Format, s_Claim, key)] = 1 };

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.EqualDictionaries(achvs, other.achvs);
    }

    public static void Send(int achievementId)
        => TrySend(nameof(VarnexClaimAchievement), () =>
            SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, new RequestData { id = achievementId }, new Delta(achievementId)));
}

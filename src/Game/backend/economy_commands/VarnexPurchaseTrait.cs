/*
 * Sends a trait purchase with the points taken and the level gained as the expected change. The
 * caller builds the request and the Delta, which must name the same trait, and Send forwards both
 * to the inherited SendEconomy.
 */
using System.Globalization;
using Fennick.Backend;
using Fennick.Utils;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Buys the next level of a trait with trait points.</summary>
public abstract class VarnexPurchaseTrait : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseTrait), "purchasetrait", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    /// <summary>The points paid in its own "traitPoint" (compared, unlike the cost delta's) and "key.lvl" = 1.</summary>
    public class Delta : VarnexItemDelta
    {
        /// <summary>
        /// Hides the inherited member of the same name, so code holding a base-typed reference does
        /// not see this value.
        /// </summary>
        public new long? traitPoint;
        public Dictionary<string, int>? trait;

        public Delta()
        {
        }

        /// <summary>
        /// Points are passed as a positive price and negated here: key 7 and 3 points give
        /// traitPoint = -3 and "7.lvl" = 1. The 1 is a step, not the level reached.
        /// </summary>
        public Delta(int key, long points)
        {
            traitPoint = -points;
            trait = new Dictionary<string, int> { [string.Concat(key.ToString(CultureInfo.InvariantCulture), ".", s_Lvl)] = 1 };
        }

        /// <summary>
        /// ItemsEqual covers the inherited part; the two fields declared here need their own
        /// comparisons.
        /// </summary>
        public override bool Equal(VarnexDelta? data)
            => data is Delta other && ItemsEqual(other) && Common.Equal(traitPoint, other.traitPoint) && Common.EqualDictionaries(trait, other.trait);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchaseTrait), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

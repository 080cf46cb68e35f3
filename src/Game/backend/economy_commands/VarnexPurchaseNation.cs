/*
 * Sends a nation choice with a dictionary of expected changes that the caller assembles in steps.
 * The Delta constructor records the nation at its place in the unlock order, Add then records the
 * state of each nation affected, and Send takes the finished delta.
 */
using System.Globalization;
using Fennick.Backend;
using Fennick.Utils;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Takes the nation chosen among the available ones; the others go back to locked.</summary>
public abstract class VarnexPurchaseNation : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseNation), "purchasenation", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    /// <summary>"unlockOrder.order" = the nation, and "unlocks.nation.pst" = a state as a decimal text.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, string>? nations;

        public Delta()
        {
        }

        /// <summary>
        /// Order 3 and nation "x" give "unlockOrder.3" = "x". The state of "x" is not set here and
        /// needs its own Add.
        /// </summary>
        public Delta(int order, string nation)
            => nations = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [string.Concat(s_UnlockOrder, ".", order.ToString(CultureInfo.InvariantCulture))] = nation,
            };

        /// <summary>
        /// Add("x", 2) stores "unlocks.x.pst" = "2"; the number becomes text because the dictionary
        /// also holds nation names. A second call for the same nation replaces the first. Passing
        /// the field by ref lets the helper fill it in when it is still null.
        /// </summary>
        public void Add(string nation, int state)
            => Common.InitializeDictionary(ref nations)[string.Join('.', s_Unlocks, nation, s_PurchaseState)] = state.ToString(CultureInfo.InvariantCulture);

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.EqualDictionaries(nations, other.nations);
    }

    public static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexPurchaseNation), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

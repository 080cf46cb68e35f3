/*
 * Sends one crest id twice in the same command: as the request payload and as the delta expected
 * in return. Send builds both from its argument and hands them to the inherited SendEconomy, and
 * Equal defines when two such deltas match.
 */
using Fennick.Backend;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Shows an owned crest on the player's profile.</summary>
public abstract class VarnexEquipCrest : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexEquipCrest), "equipcrest", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    public class Delta : VarnexDelta
    {
        public string? eqpcrest;

        public Delta()
        {
        }

        public Delta(string? crestId) => eqpcrest = crestId;

        /// <summary>
        /// Case-sensitive; two null ids match, while null data or another delta type does not.
        /// </summary>
        public override bool Equal(VarnexDelta? data) => data is Delta other && string.Equals(eqpcrest, other.eqpcrest, StringComparison.Ordinal);
    }

    /// <summary>
    /// The with expression copies the shared frame, so s_Frame itself stays unchanged and
    /// s_WaitResponse is read when the callback runs.
    /// </summary>
    public static void Send(string crestId)
        => TrySend(nameof(VarnexEquipCrest), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, new RequestData(crestId), new Delta(crestId)));
}

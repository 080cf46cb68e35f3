/*
 * Requests a location and works out the expected purchase states itself, from the id in the
 * request and two lists of names given by the caller. Send builds the Delta inside the TrySend
 * callback and passes it on with the request; Equal then compares the whole state dictionary.
 */
using Fennick.Backend;
using Fennick.Utils;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Unlocks a location with recon points; the locations that open or close with it are in its change.</summary>
public abstract class VarnexPurchaseLocation : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexPurchaseLocation), "purchaselocation", false, false, true, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    /// <summary>"location.pst": 2 for the one bought, 1 for each newly offered, 0 for each that stays locked.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, int>? locations;

        public Delta()
        {
        }

        /// <summary>
        /// Later writes win: a name in both lists ends at 0, and the bought id must be in neither
        /// list or its 2 is overwritten. Buying "a" with "b" unlocked and "c" locked gives a.pst =
        /// 2, b.pst = 1 and c.pst = 0. A null list adds nothing.
        /// </summary>
        public Delta(string id, string[]? unlockedLocations, string[]? lockedLocations)
        {
            locations = new Dictionary<string, int> { [Key(id)] = 2 };
            foreach (var name in unlockedLocations ?? System.Array.Empty<string>())
            {
                locations[Key(name)] = 1;
            }
            foreach (var name in lockedLocations ?? System.Array.Empty<string>())
            {
                locations[Key(name)] = 0;
            }
        }

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.EqualDictionaries(locations, other.locations);

        /// <summary>
        /// Every entry goes through this one key format, which is what lets a later write for the
        /// same name replace the earlier one.
        /// </summary>
        private static string Key(string name) => string.Concat(name, ".", s_PurchaseState);
    }

    public static void Send(RequestData request, string[]? unlockedLocations, string[]? lockedLocations)
        => TrySend(nameof(VarnexPurchaseLocation), () =>
        {
            var delta = new Delta(request.id ?? string.Empty, unlockedLocations, lockedLocations);
            SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta);
        });
}

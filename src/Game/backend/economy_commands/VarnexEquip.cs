/*
 * Equips or removes a nation's item, predicting the slot's new content before the answer arrives.
 * Send derives the slot key from the request's own numbers, so request and expected Delta name the
 * same slot, and SendEconomy compares that Delta with the answer's.
 */
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Equips an owned item for a nation, or takes it off; the request names the item either way.</summary>
public abstract class VarnexEquip : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexEquip), "equip", false, false, true, true);

    /// <summary>
    /// A null id is left out of the JSON instead of being sent as null.
    /// </summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int nation;
        public int type;
        public string? id;

        public RequestData(ENationType nation, EItemType type, string? id)
        {
            this.nation = (int)nation;
            this.type = (int)type;
            this.id = id;
        }
    }

    /// <summary>"Nation.itemType" = the item equipped, or the empty text when taken off.</summary>
    public class Delta : VarnexDelta
    {
        public Dictionary<string, string>? equipped;

        public Delta()
        {
        }

        public Delta(string key, string item) => equipped = new Dictionary<string, string>(StringComparer.Ordinal) { [key] = item };

        public override bool Equal(VarnexDelta? data) => data is Delta other && Common.EqualDictionaries(equipped, other.equipped);
    }

    /// <summary>
    /// The equip flag shapes only the expected change; it is not a field of the request.
    /// </summary>
    public static void Send(RequestData request, bool equip)
        => TrySend(nameof(VarnexEquip), () =>
        {
            var key = string.Concat(((ENationType)request.nation).ToString(), ".", ((EItemType)request.type).ToString());
            // Equipping with a null id expects the empty text, the same as taking the item off.
            var delta = new Delta(key, equip ? request.id ?? string.Empty : string.Empty);
            SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta);
        });
}

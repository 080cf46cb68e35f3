using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Newtonsoft.Json;
using System.Globalization;

namespace Fennick;

/// <summary>Equips or takes off a consumable, or changes its automatic refill: one wire name, two expected changes.</summary>
public abstract class VarnexEquipConsumable : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexEquipConsumable), "equipconsumable", false, false, true, true);

    /// <summary>"auto" travels only when the refill changes.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;
        public int type;
        public bool equip;
        public int? auto;

        public RequestData()
        {
        }

        public RequestData(string? id, EConsumableType type, bool equip, int? auto)
        {
            this.id = id;
            this.type = (int)type;
            this.equip = equip;
            this.auto = auto;
        }
    }

    /// <summary>The equipped name by type, or one "name.auto" refill entry in the type's map; absent differs from empty.</summary>
    public class Delta : VarnexDelta
    {
        public static readonly string l_AutoFormat = "{0}.auto";

        public Dictionary<string, string>? eqpcnsm;
        public Dictionary<string, int>? ammo;
        public Dictionary<string, int>? camo;
        public Dictionary<string, int>? meds;
        public Dictionary<string, int>? mre;

        public Delta()
        {
        }

        public Delta(string consumableType, string name)
            => eqpcnsm = new Dictionary<string, string>(StringComparer.Ordinal) { [consumableType] = name };

        public Delta(EConsumableType consumableType, string? name, int auto)
        {
            var map = new Dictionary<string, int>(StringComparer.Ordinal) { [string.Format(CultureInfo.InvariantCulture, l_AutoFormat, name)] = auto };
            switch (consumableType)
            {
                case EConsumableType.ammo: ammo = map; break;
                case EConsumableType.meds: meds = map; break;
                case EConsumableType.camo: camo = map; break;
                case EConsumableType.mre: mre = map; break;
            }
        }

        public override bool Equal(VarnexDelta? data)
            => data is Delta other
                && Common.EqualDictionaries(eqpcnsm, other.eqpcnsm)
                && Common.EqualDictionaries(ammo, other.ammo)
                && Common.EqualDictionaries(mre, other.mre)
                && Common.EqualDictionaries(camo, other.camo)
                && Common.EqualDictionaries(meds, other.meds);
    }

    /// <summary>Expects the type's equipped name (empty when taking off), then sends. A fault here reaches the caller.</summary>
    public static void SendEquip(RequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var typeName = ((EConsumableType)request.type).ToString();
        Send(request, new Delta(typeName, request.equip ? request.id ?? string.Empty : string.Empty));
    }

    /// <summary>Expects the refill selection (-1 clears it), then sends; a request without one is the caller's fault.</summary>
    public static void SendAutoEquip(RequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int auto = request.auto ?? throw new InvalidOperationException($"{nameof(VarnexEquipConsumable)}::{nameof(SendAutoEquip)} needs a refill value");
        Send(request, new Delta((EConsumableType)request.type, request.id, auto));
    }

    /// <summary>The send alone, expecting no change: its answer is not compared.</summary>
    public static void Send(RequestData request)
        => TrySend(nameof(VarnexEquipConsumable), () => SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, request, null, null));

    // The expectation is queued keyed by this send, so its answer is compared with it and no other.
    private static void Send(RequestData request, Delta delta)
        => TrySend(nameof(VarnexEquipConsumable), () => SendEconomy<Delta>(s_Frame with { WaitResponse = s_WaitResponse }, request, delta));
}

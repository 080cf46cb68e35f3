/*
 * Carries the stats of a helmet or body armour, with fractional armor and disguise rounded on
 * reading.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public struct ArmorStats
{
    public int id;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int armor;
    [JsonConverter(typeof(FloatToIntRoundConverter))] public int disguise;
}

/*
 * Binds the six weapon upgrade slots to JSON keys "0" to "5", which must stay equal to the
 * matching EUpgradeTypes numbers.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public class Weapon : UpgradableItem
{
    [JsonProperty("0")] public Upgrade barrel;
    [JsonProperty("1")] public Upgrade muzzle;
    [JsonProperty("2")] public Upgrade trigger;
    [JsonProperty("3")] public Upgrade magazine;
    [JsonProperty("4")] public Upgrade sight;
    [JsonProperty("5")] public Upgrade buttstock;
}

/*
 * Uses JSON key "6", EUpgradeTypes.armor, the same slot number as body armor.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public class Helmet : UpgradableItem
{
    [JsonProperty("6")] public Upgrade armor;
}

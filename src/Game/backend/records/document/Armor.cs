/*
 * Binds the single upgrade slot to JSON key "6", the number of EUpgradeTypes.armor.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public class Armor : UpgradableItem
{
    [JsonProperty("6")] public Upgrade armor;
}

/*
 * Binds the single upgrade slot to JSON key "7", the number of EUpgradeTypes.lens.
 */
using Newtonsoft.Json;

namespace Fennick.VarnexData;

public class Binoculars : UpgradableItem
{
    [JsonProperty("7")] public Upgrade lens;
}

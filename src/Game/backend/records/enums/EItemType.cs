/*
 * Selects the map and key format in RewardData.AddItemReward, which refuses crest.
 */
namespace Fennick.VarnexData;

public enum EItemType
{
    weapons = 0,
    helmets = 1,
    armor = 2,
    binoculars = 3,
    nations = 4,
    crest = 5,
    roles = 6,
}

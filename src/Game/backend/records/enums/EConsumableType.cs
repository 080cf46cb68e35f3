/*
 * Names the consumable kinds exactly like the RewardData maps that RewardData.GetConsumable pairs
 * them with.
 */
namespace Fennick.VarnexData;

public enum EConsumableType
{
    ammo = 0,
    meds = 1,
    camo = 2,
    mre = 3,
}

/*
 * Tags currency amounts in rewards; an unset value reads as Gold, and Xp has no amount field in
 * RewardData.
 */
namespace Fennick.VarnexData;

public enum ECurrencyType
{
    Gold = 0,
    Diamond = 1,
    TraitPoint = 2,
    TalentLvl = 3,
    Recon = 4,
    Pumpkin = 5,
    Snowmen = 6,
    Xp = 7,
}

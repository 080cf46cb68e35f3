/*
 * Numbers the camouflage kinds from 0; without a none member, an unset value reads as Pattern.
 */
namespace Fennick.VarnexData;

public enum ECamoType
{
    Pattern = 0,
    Camo = 1,
    Ghillie = 2,
}

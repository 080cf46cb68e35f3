/*
 * Numbers the bot role effects, with Default at 0 so that an unset value means Default.
 */
namespace Fennick.VarnexData;

public enum EBotRoleEffect
{
    Default = 0,
    Marker = 1,
    Deadeye = 2,
    Rifleman = 3,
    Gunner = 4,
    Grenadier = 5,
    General = 6,
    Scout = 7,
    Commander = 8,
    Training = 9,
}

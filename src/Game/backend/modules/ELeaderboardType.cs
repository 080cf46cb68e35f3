/*
 * Numbers the leaderboard kinds; the backend's integer type is cast straight to these values.
 */
namespace Fennick.Backend;

public enum ELeaderboardType
{
    Weekly = 0,
    SquadWeekly = 1,
    AllTime = 2,
    Fireteam = 3,
    Default = 4,
    SurvivalWeekly = 5,
}

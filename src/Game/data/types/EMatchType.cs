/*
 * Numbers seven match types from 0 without gaps, so Count equals 7.
 */
namespace Fennick.Configs;

public enum EMatchType
{
    Deathmatch = 0,
    Domination = 1,
    Duel = 2,
    Squads = 3,
    Fireteam = 4,
    Tournament = 5,
    Survival = 6,
    Count = 7,
}

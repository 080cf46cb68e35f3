/*
 * Holds the game's name as a constant for this assembly.
 */
namespace Fennick;

internal static class GameInfo
{
    public const string Name = "Fennick";
}

/*
 * Sends the built-in command with a leaderboard item's handle and the requested range, refusing a
 * null item before the library is called.
 */
namespace Varnex.Commands;

/// <summary>Fetches members of one leaderboard item.</summary>
public class GetLeaderboard(nint nativeRef) : BaseCommand(nativeRef)
{
    public bool SendWith(Context.Leaderboard leaderboard, int start, int count, bool acp, bool force)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        return Native.Varnex_Commands_GetLeaderboard_SendWith(nativeRef, leaderboard.GetRef(), start, count, acp, force);
    }
}

namespace Varnex.Local.Matches;

/// <summary>
/// A match server the embedded backend places players with. The desktop registers one at boot
/// (<see cref="LocalExports.UseMatchHost"/>); calls come from the backend's pump thread and must not block for long.
/// </summary>
public interface IMatchHost
{
    /// <summary>A seat in a match for the ticket's player, or none when no match can take them.</summary>
    MatchPlacement? Place(MatchTicket ticket);

    /// <summary>The player stopped searching; a seat given but not yet taken may be freed.</summary>
    void Cancel(string playerId);
}

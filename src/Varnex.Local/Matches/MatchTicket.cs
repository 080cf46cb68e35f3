namespace Varnex.Local.Matches;

/// <summary>What a match server needs to seat one player: who, which match, and what they carry.</summary>
/// <param name="Mode">The mode number (casual 0, rating 1, challenge 2, practice 3).</param>
/// <param name="Match">The match type number (deathmatch 0 … survival 6).</param>
/// <param name="Loadout">The equipped item names of the player's nation, by item kind ("weapons", "helmets", …).</param>
/// <param name="Map">The location the player searched for (the bare name, "Farmland").</param>
/// <param name="Skill">The bots' skill, the suffix of the requested map ("Training", "Training2", "Easy", "Normal", "Hard"); null: the server's default.</param>
/// <param name="BonusLocation">The map is the bonus map's location when the search started, so its rewards carry the location bonus.</param>
public sealed record MatchTicket(
    string PlayerId,
    string Nick,
    int Mode,
    int Match,
    string Map,
    string Nation,
    IReadOnlyDictionary<string, string> Loadout,
    bool BonusLocation = false,
    string? Skill = null);

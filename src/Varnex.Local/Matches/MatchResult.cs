namespace Varnex.Local.Matches;

/// <summary>One player's outcome of a finished match, as the match server decided it; a draw is neither won nor lost.</summary>
public sealed record MatchResult(
    string PlayerId,
    string SessionId,
    bool Won,
    int Score,
    int Kills,
    int HeadKills,
    int BodyKills,
    int Deaths,
    int HeadHits,
    int BodyHits,
    int BotKills,
    bool Draw = false);

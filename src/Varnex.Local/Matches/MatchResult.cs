namespace Varnex.Local.Matches;

/// <summary>
/// One player's outcome of a finished match, as the match server decided it; a draw is neither won nor lost. The
/// counts behind the rewards (mark kills, marks, assists, medals by medal type, the bonus location) let the backend
/// credit the match by its own rule. The difficulty picks the supply delivery a win brings (the local server plays at 1).
/// The seasonal-object kills, by object type, earn the event currencies.
/// </summary>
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
    bool Draw = false,
    int MarkKills = 0,
    int Marks = 0,
    int Assists = 0,
    IReadOnlyList<int>? Medals = null,
    bool BonusLocation = false,
    int Difficulty = 1,
    IReadOnlyList<int>? SpecialObjectKills = null);

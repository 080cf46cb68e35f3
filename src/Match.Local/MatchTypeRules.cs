namespace Fennick.MatchLocal;

/// <summary>The rules of one match type; a team size of 0 leaves the match size to the options.</summary>
public sealed record MatchTypeRules(int TeamSize, double DurationSeconds, double RespawnSeconds, int ScoreToWin);

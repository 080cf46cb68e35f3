using Fennick.FlatBuffers;

namespace Fennick.MatchLocal;

/// <summary>The rules of one match type; a team size of 0 leaves the match size to the options.</summary>
public sealed record MatchTypeRules(int TeamSize, double DurationSeconds, double RespawnSeconds, int ScoreToWin)
{
    /// <summary>The boosts every seat of this match type gets.</summary>
    public IReadOnlyList<BoostRule> Boosts { get; init; } = Array.Empty<BoostRule>();
}

/// <summary>
/// One boost of a match type: its kind and power, open for <paramref name="Seconds"/> from each spawn, or while the
/// seat is in cover when <paramref name="InCover"/> is set.
/// </summary>
public sealed record BoostRule(BoostType Type, float Power, double Seconds, bool InCover);

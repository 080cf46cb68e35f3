namespace Fennick.MatchLocal.Matches;

/// <summary>How well the bots of one battle difficulty shoot: the chance that a shot hits and the seconds to aim at a new target.</summary>
public sealed record BotSkill(double HitChance, double ReactionSeconds);

namespace Fennick.MatchLocal.Matches;

/// <summary>
/// What a finished match earns a person: gold per body, head and mark kill, per mark and per assist, experience per
/// point of score, battle medals (one per goal reached, each adding its bonus share of the base) and the bonus map's
/// location bonus. The content's rewards and medals replace the defaults (MatchRulesContent).
/// </summary>
public sealed record MatchRewardRules
{
    public int GoldOnBodyKill { get; init; } = 10;

    public int GoldOnHeadKill { get; init; } = 20;

    public int GoldOnMarkKill { get; init; } = 5;

    public int GoldOnMark { get; init; } = 2;

    public int GoldOnAssist { get; init; } = 5;

    public double XpPerScore { get; init; } = 1;

    /// <summary>Goal and bonus share of each battle medal, by medal number (killer, spotter, avenger, marksman, large calibre).</summary>
    public IReadOnlyList<(int Goal, double Bonus)> Medals { get; init; } = [];

    /// <summary>The bonus map's multipliers, applied to a seat whose ticket named the bonus location.</summary>
    public double LocationGold { get; init; } = 1;

    public double LocationXp { get; init; } = 1;

    public double LocationDiamond { get; init; } = 1;

    internal SeatRewards For(Combatant seat)
    {
        var medals = new int[Medals.Count];
        var share = 0.0;
        for (var type = 0; type < medals.Length; type++)
        {
            var (goal, bonus) = Medals[type];
            medals[type] = goal > 0 ? Earned(seat, type, goal) : 0;
            share += medals[type] * bonus;
        }
        var gold = (seat.Kills - seat.HeadKills) * GoldOnBodyKill + seat.HeadKills * GoldOnHeadKill + seat.MarkKills * GoldOnMarkKill
            + seat.Spottings * GoldOnMark + seat.Assists * GoldOnAssist;
        var xp = Round(seat.Score * XpPerScore);
        int Location(int baseValue, double multiplier) => seat.BonusLocation ? Round(baseValue * Math.Max(0, multiplier - 1)) : 0;
        return new SeatRewards(gold, 0, xp, Round(gold * share), 0, Round(xp * share),
            Location(gold, LocationGold), Location(0, LocationDiamond), Location(xp, LocationXp), medals);
    }

    // Medals as the game counts them: one each time a medal's count reaches a multiple of its goal. The avenger's count
    // is the revenge kills plus one, so its first medal comes a kill early; the others count their events.
    private static int Earned(Combatant seat, int type, int goal) => type switch
    {
        0 => seat.Kills / goal,
        1 => seat.Spottings / goal,
        2 => (seat.RevengeKills + 1) / goal - 1 / goal,
        3 => seat.MarkKills / goal,
        4 => seat.CoverKills / goal,
        _ => 0,
    };

    private static int Round(double value) => (int)Math.Clamp(Math.Round(value, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
}

/// <summary>One seat's rewards as the reward record carries them, and the medals they count.</summary>
public sealed record SeatRewards(
    int Gold, int Diamond, int Xp,
    int MedalGold, int MedalDiamond, int MedalXp,
    int LocationGold, int LocationDiamond, int LocationXp,
    int[] Medals);

/*
 * Drives LocalMatch directly, with no network and no real time: the clock moves only when a test
 * calls Step. Match seats two people, begins, makes a first step and turns each towards the other,
 * after which Kill or single shots produce the events that the tests read from the combatants. The
 * medal test needs no match and gives MatchRewardRules a combatant with its counts already filled
 * in.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Matches;

namespace Match.Local.Tests;

/// <summary>
/// Revenge and cover kills as the server judges them, and the avenger and large-calibre medals they earn. Two people
/// face each other without sway (Ann on red, Bob on blue); two body hits kill.
/// </summary>
public class RevengeAndCoverKillTests
{
    /// <summary>
    /// One entry of KillEvents can carry several bits, so the tests mask out the one they ask about
    /// instead of comparing the whole value.
    /// </summary>
    private const long Revenge = 1L << 29;
    private const long CoverKill = 1L << 30;

    private static (LocalMatch Match, Combatant Ann, Combatant Bob) Match(params BoostRule[] boosts)
    {
        // With no fire interval, shots can follow each other without a Step between them, and 100
        // rounds make a reload unnecessary. Two hits of 40 use up the health of 80.
        var options = new MatchServerOptions
        {
            MatchSize = 2, Health = 80, BodyDamage = 40, FireIntervalSeconds = 0, MaxAmmo = 100, RespawnSeconds = 1, CoverCooldownSeconds = 0,
            BotRelocateSeconds = 1_000, Sway = Aiming.Still, Spawns = FaceToFace.Layout(), RevengeScore = 50, CoverKillScore = 25, Boosts = boosts,
        };
        var match = new LocalMatch(0, options);
        var ann = match.Seat("ann", "a", "Ann");
        var bob = match.Seat("bob", "b", "Bob");
        match.Begin(0);
        match.Step(0.1);
        Aiming.At(ann, bob);
        Aiming.At(bob, ann);
        return (match, ann, bob);
    }

    private static void Kill(LocalMatch match, Combatant shooter, Combatant target)
    {
        // Each shot has to be accepted, so a refused one fails the test instead of looping for
        // ever. A target that is already dead takes no shot.
        while (target.Alive)
            Assert.True(match.Shoot(shooter, claimsHit: true));
    }

    [Fact]
    public void KillingTheEnemyThatLastHitYouIsARevengeOnceAndAnotherKillIsNot()
    {
        var (match, ann, bob) = Match();
        Assert.True(match.Shoot(bob, claimsHit: true));
        // Read after Bob's hit and before Ann's first, so the difference below holds only what her
        // own shots earn.
        int before = ann.Score;

        Kill(match, ann, bob);

        Assert.Equal(Revenge, ann.KillEvents[^1] & Revenge);
        Assert.Equal(1, ann.RevengeKills);
        // two hits, a kill and the revenge
        Assert.Equal(before + 2 * match.Options.HitScore + match.Options.KillScore + 50, ann.Score);

        // Bob stands up again and never hit Ann in this life: killing him is no revenge
        ann.KillEvents.Clear();
        // Two seconds are longer than the respawn time of one. Ann's aim is not set again.
        match.Step(2);
        Assert.True(bob.Alive);
        Kill(match, ann, bob);
        Assert.Equal(0, ann.KillEvents[^1] & Revenge);
        Assert.Equal(1, ann.RevengeKills);
        Assert.Equal(0, bob.RevengeKills);
    }

    [Fact]
    public void AnEnemyInCoverIsOffTheFieldUnlessTheShooterHasTheBehindCoverBoostAndThenItsKillIsACoverKill()
    {
        var (plain, ann, bob) = Match();
        Assert.True(plain.Act(bob, ActionType.CoverIn, null));
        Assert.False(plain.Shoot(ann, claimsHit: true));
        Assert.Equal(80, bob.Health);

        (var boosted, ann, bob) = Match(new BoostRule(BoostType.BehindCoverDamage, 0.5f, 30, false));
        Assert.True(boosted.Act(bob, ActionType.CoverIn, null));
        int before = ann.Score;
        // the boost raises the damage too: 40 and a half is 60
        Assert.True(boosted.Shoot(ann, claimsHit: true));
        // The health of 80 less 60 leaves 20, so Kill needs just one more shot and the score below
        // counts two hits in all.
        Assert.Equal(20, bob.Health);
        Kill(boosted, ann, bob);

        Assert.Equal(CoverKill, ann.KillEvents[^1] & CoverKill);
        Assert.Equal(1, ann.CoverKills);
        Assert.Equal(before + 2 * boosted.Options.HitScore + boosted.Options.KillScore + 25, ann.Score);
    }

    [Fact]
    public void AKillOutOfCoverIsNoCoverKill()
    {
        // The same boost as in the test above, so the missing cover is the only reason for the
        // kill not to count as one.
        var (match, ann, bob) = Match(new BoostRule(BoostType.BehindCoverDamage, 0.5f, 30, false));
        Kill(match, ann, bob);
        Assert.Equal(0, ann.KillEvents[^1] & CoverKill);
        Assert.Equal(0, ann.CoverKills);
    }

    [Theory]
    // revenge kills, cover kills, mark kills, head kills, the avenger's goal → avenger, marksman, large-calibre medals
    [InlineData(0, 0, 0, 5, 2, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 2, 1, 0, 0)]
    [InlineData(2, 0, 0, 0, 2, 1, 0, 0)]
    [InlineData(3, 0, 0, 0, 2, 2, 0, 0)]
    [InlineData(2, 0, 0, 0, 1, 2, 0, 0)]
    [InlineData(0, 3, 2, 0, 2, 0, 1, 1)]
    [InlineData(0, 6, 5, 0, 2, 0, 2, 2)]
    public void TheAvengerCountsItsKillsPlusOneAndTheMarksmanAndLargeCalibreTheirEvents(
        int revenges, int covers, int markKills, int headKills, int avengerGoal, int avenger, int marksman, int largeCalibre)
    {
        // The first number of each pair is the medal's goal, and the position in the list decides
        // which medal it is: avenger at 2, marksman at 3, large-calibre at 4.
        var rules = new MatchRewardRules { Medals = [(3, 0.05), (3, 0.05), (avengerGoal, 0.1), (2, 0.1), (3, 0.05)] };
        // Revenge and mark kills are not added to Kills, so a row with one revenge has no kills at
        // all and still expects its avenger medal.
        var seat = new Combatant
        {
            Id = 0, ProfileId = "p", SessionId = "s", Name = "n", Team = TeamType.Red, Sway = new SwaySteps(1, new MatchServerOptions().Sway),
            Kills = covers + headKills, HeadKills = headKills, MarkKills = markKills, RevengeKills = revenges, CoverKills = covers,
        };

        var medals = rules.For(seat).Medals;

        // The avenger rows expect the count divided by the goal and rounded up: 3 revenges with a
        // goal of 2 give 2. The other two round down: 5 mark kills with a goal of 2 give 2, and 6
        // cover kills with a goal of 3 give 2.
        Assert.Equal((avenger, marksman, largeCalibre), (medals[2], medals[3], medals[4]));
    }
}

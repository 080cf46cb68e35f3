/*
 * Plays two-seat matches and checks aid kits, injuries and the respawn cost, both on the Combatant
 * and in the messages built for its seat. Match seats both people, begins at 0, steps to 1 and
 * clears the spawn's reports; the tests then go on with Shoot, Act, UseAidKit and Step. Step takes
 * the match time in seconds, not a duration, so its argument grows within a test. Reports pile up
 * on a seat until Next clears them, so where Next is called decides what a later assertion sees.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// Aid kits from the seat's meds, injuries from body hits and the respawn cost, as the server decides and sends them.
/// Ann (red) shoots Bob (blue), who carries three bandages (20 at once, then 10 over 2 s).
/// </summary>
public class AidKitAndInjuryTests
{
    /// <summary>
    /// The leading 0 is the kit's id, which the handshake test reads back as kit.Id.
    /// </summary>
    private static readonly AidKitRule Bandage = new(0, 20, 10, 2f);

    /// <summary>
    /// A fire interval of 0 lets a test shoot several times at one match time. Head and body damage
    /// are equal, so each hit costs 30 of the 100 health: 70, 40, 10, then death on the fourth. The
    /// injury chance is 0 unless a test asks for it, which keeps chance out of the other results.
    /// </summary>
    private static MatchServerOptions Options(double injureChance = 0) => new()
    {
        MatchSize = 2, BotRelocateSeconds = 1_000, Health = 100, BodyDamage = 30, HeadDamage = 30, Sway = Aiming.Still,
        FireIntervalSeconds = 0, InjureChance = injureChance, RespawnCost = 25, RespawnSeconds = 3,
        AidKitsByItem = new Dictionary<string, AidKitRule> { ["meds_bandage"] = Bandage },
    };

    /// <summary>
    /// The count is text, as loadout values are strings, so a test can also pass one that is no
    /// number. Ann gets no loadout and so has no kits.
    /// </summary>
    private static (LocalMatch Match, Combatant Ann, Combatant Bob) Match(MatchServerOptions options, string meds = "meds_bandage", string count = "3")
    {
        var match = new LocalMatch(0, options);
        var ann = match.Seat("ann", "a", "Ann");
        var bob = match.Seat("bob", "b", "Bob", loadout: new Dictionary<string, string> { ["meds"] = meds, ["meds_count"] = count });
        match.Begin(0);
        match.Step(1);
        Next(match);
        // Comes last because the angles are worked out from where both seats stand at this moment.
        Aiming.At(ann, bob);
        return (match, ann, bob);
    }

    /// <summary>
    /// Ends a tick by hand: without it, reports from earlier actions would still be on the seats
    /// and show up in the next message.
    /// </summary>
    private static void Next(LocalMatch match)
    {
        foreach (var seat in match.Seats)
        {
            seat.ClearPending();
            seat.ClearPersonal();
        }
    }

    /// <summary>
    /// Builds the seat's state message and parses the bytes back, so the ids are those a client
    /// would read and not the server's own fields.
    /// </summary>
    private static int[] Injuries(LocalMatch match, Combatant seat)
    {
        var messages = new ServerMessages(match.Options);
        var bytes = messages.State(messages.CommonState(match), seat, null).ToArray();
        var personal = ServerData.GetRootAsServerData(new ByteBuffer(bytes)).PersonalData!.Value;
        return Enumerable.Range(0, personal.InjuriesLength).Select(personal.Injuries).ToArray();
    }

    private static ServerHandshake Handshake(LocalMatch match, Combatant seat)
    {
        var bytes = new ServerMessages(match.Options).Handshake(match, seat).ToArray();
        return ServerData.GetRootAsServerData(new ByteBuffer(bytes)).Handshake!.Value;
    }

    [Fact]
    public void TheHandshakeCarriesTheEquippedMedsAsAidKitsAndTheRespawnCost()
    {
        var (match, ann, bob) = Match(Options());
        var handshake = Handshake(match, bob);
        Assert.Equal(25, handshake.RespawnCost);
        var kits = handshake.Consumables!.Value;
        Assert.Equal(1, kits.AidKitsLength);
        var kit = kits.AidKits(0)!.Value;
        Assert.Equal((3L, 20, 10, 2f, 0), (kit.Amount, kit.InstantHealth, kit.OvertimeHealth, kit.HealTime, kit.Id));
        Assert.Equal(0, Handshake(match, ann).Consumables!.Value.AidKitsLength); // no meds in the loadout
    }

    /// <summary>
    /// The first item is missing from AidKitsByItem, "many" does not parse, and -2 parses but is no
    /// usable count. Each case must end in an empty kit list, not an exception.
    /// </summary>
    [Theory]
    [InlineData("meds_unknown", "3")]
    [InlineData("meds_bandage", "many")]
    [InlineData("meds_bandage", "-2")]
    public void MedsTheContentDoesNotKnowOrWithoutACountGiveNoKits(string meds, string count)
    {
        var (match, _, bob) = Match(Options(), meds, count);
        Assert.Equal(0, Handshake(match, bob).Consumables!.Value.AidKitsLength);
        Assert.False(match.UseAidKit(bob, 0));
    }

    [Fact]
    public void AnAidKitHealsAtOnceAndThenOverTimeSpendingOneAndIsRefusedAtFullHealthOrWithNoneLeft()
    {
        var (match, ann, bob) = Match(Options());
        match.Act(bob, ActionType.AidKit0, null); // full health
        Assert.Equal(3, bob.AidKits[0]);

        match.Shoot(ann, claimsHit: true);
        match.Shoot(ann, claimsHit: true);
        Assert.Equal(40, bob.Health);
        Next(match);
        match.Act(bob, ActionType.AidKit0, null);
        // 40 + 20 at once gives 60; the other 10 come only as the match is stepped.
        Assert.Equal((60, 2), (bob.Health, bob.AidKits[0]));
        Assert.Equal(ActionType.AidKit0, bob.StatusCause);
        match.Step(2); // half of the heal time
        Assert.Equal(65, bob.Health);
        // The kit was used at 1, so its two seconds end at 3. Stepping past that still gives no
        // more than the full 10, and the step to 5 adds nothing.
        match.Step(3.5);
        Assert.Equal(70, bob.Health);
        match.Step(5);
        Assert.Equal(70, bob.Health);

        match.Act(bob, ActionType.AidKit0, null);
        // Accepted because the first of the two leaves Bob at 90, still below full health; the
        // last kit is spent although only 10 of its 20 fit.
        match.Act(bob, ActionType.AidKit0, null);
        Assert.Equal((0, 100), (bob.AidKits[0], bob.Health)); // 70 + 20 + 20, capped
        // Brings Bob down to 70, so the refusals below come from the missing kits and not from
        // full health.
        match.Shoot(ann, claimsHit: true);
        Assert.False(match.UseAidKit(bob, 0)); // none left
        Assert.False(match.UseAidKit(bob, 4)); // an empty slot
        Assert.Equal(70, bob.Health);
    }

    /// <summary>
    /// Chances of 1 and 0 make the roll certain, so the test needs no fixed seed.
    /// </summary>
    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void ABodyHitThatLeavesItsTargetAliveInjuresItOnceByTheChance(double chance, bool injured)
    {
        var (match, ann, bob) = Match(Options(chance));
        match.Shoot(ann, claimsHit: true);
        Assert.Equal(injured, bob.Injured);
        Assert.Equal(injured ? [bob.Id] : Array.Empty<int>(), Injuries(match, bob));
        // Clears the first hit's report; otherwise the list below would still hold Bob's id.
        Next(match);
        match.Shoot(ann, claimsHit: true); // already injured: not listed again
        Assert.Empty(Injuries(match, bob));
        Assert.Contains(match.Events, e => e.Attacker == ann.Id && e.Target == bob.Id && e.Type == ScoreMask.OneBodyshot);
    }

    [Fact]
    public void AnInjuryBlocksRelocationUntilAnAidKitListsItAgainOrARespawnClearsIt()
    {
        var (match, ann, bob) = Match(Options(1.0));
        match.Shoot(ann, claimsHit: true);
        Next(match);
        match.Act(bob, ActionType.RelocateStart, null);
        // double.MaxValue means that no relocation is scheduled.
        Assert.Equal(double.MaxValue, bob.RelocateAt);

        // The hit left Bob at 70, so the kit is not refused for full health, and using it also
        // heals the injury.
        match.Act(bob, ActionType.AidKit0, null);
        Assert.False(bob.Injured);
        Assert.Equal([bob.Id], Injuries(match, bob)); // the client flips its mark back
        match.Act(bob, ActionType.RelocateStart, null);
        Assert.NotEqual(double.MaxValue, bob.RelocateAt);

        // A fresh match for the other way out of an injury: four hits of 30 use up the 100 health.
        var (other, shooter, target) = Match(Options(1.0));
        other.Shoot(shooter, claimsHit: true);
        Assert.True(target.Injured);
        other.Shoot(shooter, claimsHit: true);
        other.Shoot(shooter, claimsHit: true);
        other.Shoot(shooter, claimsHit: true);
        Assert.False(target.Alive);
        // Drops the injury report of the old life, so the empty list at the end shows that the
        // respawn itself adds none.
        Next(other);
        // Bob died at 1 and respawns after 3 s, so 10 is well past his return.
        other.Step(10);
        Assert.True(target.Alive);
        Assert.False(target.Injured);
        Assert.Empty(Injuries(other, target)); // the spawn clears the client's mark itself
    }

    /// <summary>
    /// Reads the repository's real content, so these numbers must change together with it.
    /// MatchRulesContent works on the options that MatchContent returns, and both report problems
    /// through the same callback.
    /// </summary>
    [Fact]
    public void TheContentGivesTheRespawnCostTheInjureChanceAndTheAidKitsOfTheMedsItems()
    {
        var root = MatchContent.FindRoot();
        Assert.NotNull(root);
        var errors = new List<string>();
        var options = MatchRulesContent.Apply(MatchContent.Apply(new MatchServerOptions(), root, errors.Add), root, errors.Add);
        Assert.Empty(errors);
        Assert.Equal(10, options.RespawnCost);
        Assert.Equal(0.25, options.InjureChance);
        Assert.Equal(new AidKitRule(0, 20, 0, 3f), options.AidKitsByItem["meds_bandage"]);
        Assert.Equal(new AidKitRule(1, 30, 10, 3f), options.AidKitsByItem["meds_kit"]);
        Assert.Equal(5, options.AidKitKinds.Count);
    }
}

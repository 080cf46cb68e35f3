/*
 * Checks how armour, attacker marks and boosts act on a Combatant and how they are reported to
 * clients. Most tests build a two-seat match with their own rules, step to 1, call NextTick to
 * drop the spawn's reports, and then shoot or take cover. Personal and Status build the real
 * messages and parse them back, so the wire format is tested along with the rules. Reports stay on
 * a seat until NextTick, so moving that call changes what the later assertions see. The closing
 * tests read the rules from content files instead.
 */
using System.Numerics;
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// Armour, attackers and boosts as the server decides and sends them. Two people face each other (Ann on red, Bob on
/// blue) without sway; Ann aims at Bob's body, or at his head where a test says.
/// </summary>
public class ArmorAndBoostTests
{
    /// <summary>
    /// Overrides just the match size, bot relocation and sway; the rest of the rules are the
    /// caller's. It neither steps nor clears, so the reports of the first spawn are still there
    /// when it returns, and the boost test reads them.
    /// </summary>
    private static (LocalMatch Match, Combatant Ann, Combatant Bob) Match(MatchServerOptions options, IReadOnlyDictionary<string, string>? bobsLoadout = null,
        bool head = false)
    {
        var match = new LocalMatch(0, options with { MatchSize = 2, BotRelocateSeconds = 1_000, Sway = Aiming.Still });
        var ann = match.Seat("ann", "a", "Ann");
        var bob = match.Seat("bob", "b", "Bob", loadout: bobsLoadout);
        match.Begin(0);
        Aiming.At(ann, bob, head);
        return (match, ann, bob);
    }

    /// <summary>
    /// Gives the part of the state message meant for this seat alone, read back from its bytes.
    /// </summary>
    private static PersonalData Personal(LocalMatch match, Combatant seat)
    {
        var messages = new ServerMessages(match.Options);
        var bytes = messages.State(messages.CommonState(match), seat, null).ToArray();
        return ServerData.GetRootAsServerData(new ByteBuffer(bytes)).PersonalData!.Value;
    }

    /// <summary>
    /// The common message covers the whole match, so it is searched for the first event that has
    /// this seat's id and also carries a status; events without one are passed over. It throws when
    /// there is none, so a missing report fails with the seat's id instead of a null error.
    /// </summary>
    private static PlayerStatus Status(LocalMatch match, Combatant seat)
    {
        var messages = new ServerMessages(match.Options);
        var common = CommonData.GetRootAsCommonData(new ByteBuffer(messages.CommonState(match).ToArray()));
        for (int i = 0; i < common.PlayerEventsLength; i++)
        {
            if (common.PlayerEvents(i)!.Value.Id == seat.Id && common.PlayerEvents(i)!.Value.Status is { } status)
                return status;
        }
        throw new InvalidOperationException($"no status of seat {seat.Id}");
    }

    /// <summary>
    /// Plays the end of a server tick. Clearing is not always the end of a report: one held back
    /// for the next tick comes forward here, as the boost test shows.
    /// </summary>
    private static void NextTick(LocalMatch match)
    {
        foreach (var seat in match.Seats)
        {
            seat.ClearPending();
            seat.ClearPersonal();
        }
    }

    /// <summary>
    /// In the first row 50 damage meets 30 head armour, so 20 reach health and 80 remain; the body
    /// armour is not touched. In the second, 60 armour takes it all and keeps 10. In the third, 20
    /// body armour leaves 30 for health, which gives 70.
    /// </summary>
    [Theory]
    // aimed at the head, head armour, body armour, damage → helmet, body armour, health after the hit
    [InlineData(true, 30, 20, 50, 0, 20, 80)]
    [InlineData(true, 60, 20, 50, 10, 20, 100)]
    [InlineData(false, 30, 20, 50, 30, 0, 70)]
    [InlineData(false, 0, 0, 50, 0, 0, 50)]
    public void TheHitPartsArmourTakesTheDamageFirstAndTheRestComesOffHealth(bool atHead, int head, int body, int damage,
        int headAfter, int bodyAfter, int healthAfter)
    {
        var (match, ann, bob) = Match(new MatchServerOptions
        {
            Health = 100, HeadArmor = head, BodyArmor = body, HeadDamage = damage, BodyDamage = damage,
        }, head: atHead);
        Assert.Equal((head, body, 100), (bob.HeadArmor, bob.BodyArmor, bob.Health));
        match.Step(1);
        // Removes the spawn's status, so the one read after the shot has Shoot as its cause.
        NextTick(match);

        Assert.True(match.Shoot(ann, claimsHit: true));

        Assert.Equal((headAfter, bodyAfter, healthAfter), (bob.HeadArmor, bob.BodyArmor, bob.Health));
        var status = Status(match, bob);
        Assert.Equal(ActionType.Shoot, status.Cause);
        // The order here is health, body, head, the reverse of the tuple checked on Bob above.
        Assert.Equal((healthAfter, bodyAfter, headAfter), (status.Health!.Value.I, status.BodyArmor!.Value.I, status.HeadArmor!.Value.I));
    }

    [Fact]
    public void ALoadoutsArmourItemsGiveTheSeatsArmourAndUnknownItemsWearTheDefault()
    {
        var armor = new Dictionary<string, int>(StringComparer.Ordinal) { ["heavy_vest"] = 45, ["steel_helmet"] = 25 };
        // The loadout keys name the slots and their values are looked up in ArmorByItem, so 45 and
        // 25 replace the defaults. Ann has no loadout and keeps 20 and 10.
        var (_, ann, bob) = Match(new MatchServerOptions { BodyArmor = 20, HeadArmor = 10, ArmorByItem = armor },
            new Dictionary<string, string> { ["armor"] = "heavy_vest", ["helmets"] = "steel_helmet" });
        Assert.Equal((45, 25), (bob.BodyArmor, bob.HeadArmor));
        Assert.Equal((20, 10), (ann.BodyArmor, ann.HeadArmor));
    }

    [Fact]
    public void EveryHitTellsTheTargetWhereTheShooterStandsAndForHowLongToShowIt()
    {
        var (match, ann, bob) = Match(new MatchServerOptions { Health = 500, IndicatorSeconds = 2.5f });
        match.Step(1);
        NextTick(match);
        Assert.True(match.Shoot(ann, claimsHit: true));
        // The fire interval is left at its default here, so the second shot is fired at a later
        // match time.
        match.Step(5);
        Assert.True(match.Shoot(ann, claimsHit: true));

        var personal = Personal(match, bob);
        // There is one entry per hit, not per shooter: Ann is listed twice because no tick ended
        // between her shots.
        Assert.Equal(2, personal.AttackersLength);
        var attacker = personal.Attackers(1)!.Value;
        var data = attacker.Position!.Value;
        // The position sent is the shooter's place moved by ArmOffset, not the bare seat position;
        // a client would point its mark there.
        Assert.Equal(ann.Position + SpawnPoints.ArmOffset, new Vector3(data.Data(0), data.Data(1), data.Data(2)));
        Assert.Equal(2.5f, attacker.IndicatorDuration);
        // Only the target is told; the shooter's own message lists no attacker.
        Assert.False(Personal(match, ann).AttackersLength > 0);
        NextTick(match);
        Assert.Empty(bob.Attackers);
    }

    [Fact]
    public void ABoostAtSpawnRaisesTheMaximaForItsTimeAndBothEndsAreReported()
    {
        // BoostRule takes the type, the power as a share of the base, the seconds, and whether it
        // is tied to cover. ArmorMax raises both armours: 20 and 10 become 30 and 15, while 100
        // health becomes 120.
        var options = new MatchServerOptions
        {
            Health = 100, BodyArmor = 20, HeadArmor = 10, BodyDamage = 30,
            Boosts = [new BoostRule(BoostType.MaximumHealth, 0.2f, 5, false), new BoostRule(BoostType.ArmorMax, 0.5f, 5, false)],
        };
        var (match, ann, bob) = Match(options);
        Assert.Equal((120, 30, 15), (bob.Health, bob.BodyArmor, bob.HeadArmor));
        // Read before any NextTick, because the reports date from the spawn in Begin.
        var opened = Personal(match, bob);
        Assert.Equal(2, opened.TriggeredBoostsLength);
        Assert.Equal((BoostType.MaximumHealth, 0.2f, true), (opened.TriggeredBoosts(0)!.Value.Type, opened.TriggeredBoosts(0)!.Value.Power, opened.TriggeredBoosts(0)!.Value.Activated));
        var spawned = Status(match, bob);
        Assert.Equal((ActionType.Respawn, 120, 30), (spawned.Cause, spawned.Health!.Value.I, spawned.BodyArmor!.Value.I));
        match.Step(1);
        NextTick(match);

        // a hit takes the armour and some health; then the boost ends
        Assert.True(match.Shoot(ann, claimsHit: true));
        // The 30 damage is used up exactly by the 30 boosted body armour, so health stays at 120.
        Assert.Equal((0, 120), (bob.BodyArmor, bob.Health));
        NextTick(match);
        // The boosts opened at 0 for 5 s, so they end at exactly this time.
        match.Step(5);
        var closed = Personal(match, bob);
        Assert.Equal(2, closed.TriggeredBoostsLength);
        // the power is taken back, so the client's sum of powers is where it was
        Assert.Equal((BoostType.MaximumHealth, -0.2f, false), (closed.TriggeredBoosts(0)!.Value.Type, closed.TriggeredBoosts(0)!.Value.Power, closed.TriggeredBoosts(0)!.Value.Activated));
        Assert.Equal((100, 20, 10), (bob.MaxHealth, bob.MaxBodyArmor, bob.MaxHeadArmor));
        // Values above the lowered maxima are cut to them: health from 120 to 100, head armour
        // from 15 to 10. Body armour that was shot away stays at 0 and is not refilled.
        Assert.Equal((100, 0, 10), (bob.Health, bob.BodyArmor, bob.HeadArmor));
        // the maxima first, with the cause that sets them ...
        var maxima = Status(match, bob);
        // This status carries the maxima, so it says 20 body armour although Bob has 0 left.
        Assert.Equal((ActionType.None, 100, 20, 10), (maxima.Cause, maxima.Health!.Value.I, maxima.BodyArmor!.Value.I, maxima.HeadArmor!.Value.I));
        // ... and the values with the next tick, as a plain report
        NextTick(match);
        var values = Status(match, bob);
        Assert.Equal((ActionType.Match, 100, 0, 10), (values.Cause, values.Health!.Value.I, values.BodyArmor!.Value.I, values.HeadArmor!.Value.I));
        NextTick(match);
        // The held-back report is sent once; after a second NextTick nothing is pending.
        Assert.Null(bob.StatusCause);
    }

    [Fact]
    public void CoverBoostsOpenWhileInCoverAndADamageBoostRaisesTheShootersDamage()
    {
        // A cooldown of 0 lets Ann leave cover at the same match time she entered it. The damage
        // boost has 0 seconds because cover opens and closes it, not time.
        var options = new MatchServerOptions
        {
            Health = 200, BodyDamage = 40, CoverCooldownSeconds = 0,
            Boosts = [new BoostRule(BoostType.Damage, 0.5f, 0, true), new BoostRule(BoostType.IncomingDamage, -0.25f, 30, false)],
        };
        var (match, ann, bob) = Match(options);
        match.Step(1);
        NextTick(match);
        match.Act(ann, ActionType.CoverIn, null);
        Assert.Contains((BoostType.Damage, 0.5f, true), ann.BoostReports);
        match.Act(ann, ActionType.CoverOut, null);
        Assert.Contains((BoostType.Damage, -0.5f, false), ann.BoostReports);
        // out of cover the damage boost is closed: 40 less a quarter for Bob's own boost
        Assert.True(match.Shoot(ann, claimsHit: true));
        // 40 less a quarter is 30, and 200 - 30 is 170. A damage boost still open would have taken
        // more.
        Assert.Equal(170, bob.Health);
    }

    [Fact]
    public void AScreenThatStartsLateLearnsOfTheBoostsItsLifeAlreadyHas()
    {
        var (match, ann, _) = Match(new MatchServerOptions { Boosts = [new BoostRule(BoostType.MaximumHealth, 0.2f, 30, false)] });
        // Drops the reports made at spawn. The boost itself stays open, and ReportOpenBoosts makes
        // its report anew from that.
        NextTick(match);
        Assert.Empty(ann.BoostReports);
        match.ReportOpenBoosts(ann);
        Assert.Equal([(BoostType.MaximumHealth, 0.2f, true)], ann.BoostReports);
    }

    [Fact]
    public void TheRepositoryContentGivesArmourIndicatorTimeAndTheDeathmatchBoosts()
    {
        var errors = new List<string>();
        var options = MatchRulesContent.Apply(MatchContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), errors.Add), MatchContent.FindRoot(), errors.Add);
        Assert.Empty(errors);
        Assert.Equal((20, 10, 1.5f), (options.BodyArmor, options.HeadArmor, options.IndicatorSeconds));
        var boosts = options.ForMatchType(0).Boosts;
        // Checks only that a timed health boost exists, not its numbers, so these can be tuned
        // without touching the test; the armour and indicator values above are exact.
        Assert.Contains(boosts, b => b is { Type: BoostType.MaximumHealth, InCover: false } && b.Seconds > 0 && b.Power > 0);
    }

    /// <summary>
    /// The cases are an unknown type, a number as text (which .NET's enum parsing would accept), a
    /// power that is no number, a boost with neither seconds nor cover, a negative time, and an
    /// entry that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Warp", "power": 1, "seconds": 3 }""")]
    [InlineData("""{ "type": "25", "power": 1, "seconds": 3 }""")]
    [InlineData("""{ "type": "Damage", "power": "much", "seconds": 3 }""")]
    [InlineData("""{ "type": "Damage", "power": 0.5 }""")]
    [InlineData("""{ "type": "Damage", "power": 0.5, "seconds": -2 }""")]
    [InlineData("7")]
    public void ABoostEntryThatCannotBeUsedIsReportedAndSkipped(string entry)
    {
        string folder = Directory.CreateTempSubdirectory("fennick-boosts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "match"));
            Directory.CreateDirectory(Path.Combine(folder, "assets", "types"));
            File.WriteAllText(Path.Combine(folder, "assets", "types", "types.json"), """[{ "type": "MatchTypeAsset", "name": "Dm", "m_MatchType": "Deathmatch" }]""");
            File.WriteAllText(Path.Combine(folder, "match", "match_rules.json"),
                $$"""{ "matchTypes": [{ "type": "@Dm", "teamSize": 2, "duration": 60, "respawn": 3, "scoreToWin": 100, "boosts": [{{entry}}, { "type": "Speed", "power": 0.1, "inCover": true }] }] }""");
            var errors = new List<string>();

            var options = MatchRulesContent.Apply(new MatchServerOptions(), folder, errors.Add);

            Assert.Contains(errors, e => e.Contains("boost that cannot be used", StringComparison.Ordinal));
            // Speed has no seconds either, yet it is kept with 0 because it is tied to cover.
            Assert.Equal([new BoostRule(BoostType.Speed, 0.1f, 0, true)], options.MatchTypes[0].Boosts);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

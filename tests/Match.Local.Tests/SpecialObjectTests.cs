/*
 * Exercises seasonal objects from rule to result. The shooting tests build a two-seat match
 * through Options and Range, aim Ann with AimAt or Aiming.At, and call Shoot directly, then look
 * at the object, at Ann's counters or at the encoded messages. Two tests go through a server and a
 * client instead, and the last ones load the rules from content, an override or a temporary
 * folder. What is sent depends on pending marks, so tests clear them by hand where they need to
 * tell a new change from an old one.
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
/// Seasonal objects: with an event on, the server stands them on the location's object places, lists them in the
/// handshake and in the state whenever one changes, judges hits on them along the aim, and stands a killed one up again.
/// </summary>
public class SpecialObjectTests
{
    /// <summary>
    /// The first three figures of a rule are its health, the seconds until it stands up again and
    /// the score for a kill. The order of the rules matters, as places take the kinds in this
    /// order.
    /// </summary>
    private static readonly SeasonalEvent Winter = new("Winter",
    [
        new SpecialObjectRule(SpecialObjectType.Snowman, 160, 10, 20, 0.4f, 1.3f),
        new SpecialObjectRule(SpecialObjectType.CptSnowman, 80, 5, 50, 0.5f, 2f),
    ]);

    // red at the origin, blue ten ahead; the objects stand five ahead of red, one on the line between the teams
    private static SpawnLayout Layout() => FaceToFace.Layout() with
    {
        // on the ground of the face-to-face range, as high as its far team
        ObjectPlaces = [new ObjectPlace(new Vector3(0, 0, 5) + SpawnPoints.ArmOffset, 90), new ObjectPlace(new Vector3(3, 0, 5) + SpawnPoints.ArmOffset, 0), new ObjectPlace(new Vector3(-3, 0, 5) + SpawnPoints.ArmOffset, 0)],
    };

    /// <summary>
    /// A shot at the body costs 80 here, the weapon's damage plus the 40 set as body damage, so a
    /// snowman of 160 takes two shots and a captain of 80 one. A fire interval of 0 lets two shots
    /// follow at the same match time. Passing null gives Winter, not an event-free match; for that,
    /// callers set Seasonal to null with a "with" expression.
    /// </summary>
    private static MatchServerOptions Options(SeasonalEvent? seasonal = null) => new()
    {
        MatchSize = 2, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000, FireIntervalSeconds = 0,
        MaxAmmo = 100, Sway = Aiming.Still, Spawns = Layout(), Seasonal = seasonal ?? Winter, BodyDamage = 40,
    };

    /// <summary>
    /// Leaves the match at time 0.1, which is when the shots of the tests are fired and from which
    /// respawn times count.
    /// </summary>
    private static (LocalMatch Match, Combatant Ann) Range(MatchServerOptions? options = null)
    {
        var match = new LocalMatch(0, options ?? Options());
        var ann = match.Seat("ann", "a", "Ann");
        match.Begin(0);
        match.Step(0.1);
        return (match, ann);
    }

    /// <summary>
    /// Aims at half the object's height, 0.65 above its foot for a snowman of 1.3, so the line
    /// passes through its middle.
    /// </summary>
    private static void AimAt(Combatant ann, SpecialObjectState obj) => Aiming.At(ann, obj.Position + new Vector3(0, obj.Rule.Height / 2, 0));

    [Fact]
    public void WithAnEventOnEachObjectPlaceGetsTheEventsKindsInTurnWithTheirHealth()
    {
        var (match, _) = Range();

        // Three places and two kinds: place 0 takes the first kind, place 1 the second, and place
        // 2 starts again with the first.
        Assert.Equal([(0, SpecialObjectType.Snowman, 160), (1, SpecialObjectType.CptSnowman, 80), (2, SpecialObjectType.Snowman, 160)],
            match.SpecialObjects.Select(o => (o.Id, o.Rule.Type, o.Health)));
        Assert.Empty(Range(Options() with { Seasonal = null }).Match.SpecialObjects);
    }

    [Fact]
    public void AShotAlongTheAimLowersTheObjectsHealthAndTheKillEarnsItsEventScoreAndStandsUpAfterItsTime()
    {
        var (match, ann) = Range();
        // The object at x = -3 is off the line to the bot, so the enemy cannot take the shot in
        // its stead.
        var snowman = match.SpecialObjects[2];
        AimAt(ann, snowman);

        Assert.True(match.Shoot(ann, claimsHit: true));
        // the client's figures: the weapon's damage plus its body damage
        Assert.Equal(80, snowman.Health);
        // The cause tells clients why the status changed; it turns to Respawn when the object
        // stands up again.
        Assert.Equal(ActionType.Shoot, snowman.StatusCause);
        Assert.Empty(ann.SpecialObjectKillEvents);
        Assert.Equal(0, ann.Hits);

        Assert.True(match.Shoot(ann, claimsHit: true));
        Assert.Equal(0, snowman.Health);
        // A kill is reported as a bit mask, 1 shifted left by the type's number, while the counter
        // in the next line is indexed by that number itself. The shot that merely wounded added no
        // entry.
        Assert.Equal([1 << (int)SpecialObjectType.Snowman], ann.SpecialObjectKillEvents);
        Assert.Equal(1, ann.SpecialObjectKills[(int)SpecialObjectType.Snowman]);
        Assert.Equal(20, ann.Score);
        Assert.True(ann.HasPersonal);

        // a fallen object is no target
        Assert.False(match.Shoot(ann, claimsHit: true));
        // Clears the marks left by the shots, so the pending spawn seen at the end comes from the
        // object standing up.
        match.ClearObjectsPending();
        // The kill came at 0.1 and the rule waits 10 seconds, so the object is due at 10.1: still
        // down at 10.0, up with full health at 10.2.
        match.Step(10.0);
        Assert.False(snowman.Standing);
        match.Step(10.2);
        Assert.Equal(160, snowman.Health);
        Assert.True(snowman.SpawnPending);
        Assert.Equal(ActionType.Respawn, snowman.StatusCause);
    }

    [Fact]
    public void TheNearerOfAnObjectAndAnEnemyOnTheAimTakesTheShot()
    {
        var (match, ann) = Range();
        var bot = match.Seats.Single(s => s.IsBot);
        // the first snowman stands right in front of the bot's body: it takes the shot
        Aiming.At(ann, bot);
        Assert.True(match.Shoot(ann, claimsHit: true));
        Assert.Equal(match.Options.Health, bot.Health);
        // The object stands five ahead and the bot ten, and the nearer one absorbs the whole shot:
        // 160 falls to 80 while the bot keeps its full health.
        Assert.Equal(160 - 80, match.SpecialObjects[0].Health);

        // over the snowman's head the bot's is next
        Aiming.At(ann, bot, head: true);
        Assert.True(match.Shoot(ann, claimsHit: true));
        Assert.True(bot.Health < match.Options.Health);
        // The object is still standing with 80 left, so the second shot passed over it rather than
        // through a gap it had left.
        Assert.Equal(80, match.SpecialObjects[0].Health);
    }

    [Fact]
    public void TheHandshakeListsTheStandingObjectsAndTheStateOnlyTheChangedOnes()
    {
        var (match, ann) = Range();
        var messages = new ServerMessages(match.Options);
        // one shot fells the captain: the handshake leaves it out
        var captain = match.SpecialObjects[1];
        // The captain has 80 health and one shot costs 80, so it is down before the handshake is
        // built.
        AimAt(ann, captain);
        match.Shoot(ann, claimsHit: true);
        Assert.False(captain.Standing);

        var handshake = Root(messages.Handshake(match, ann)).Handshake!.Value;
        Assert.Equal(2, handshake.SpecialObjectsLength);
        var first = handshake.SpecialObjects(0)!.Value;
        Assert.Equal((0, SpecialObjectType.Snowman, 160, ActionType.Respawn), (first.Id, first.Type, first.Status!.Value.Health!.Value.I, first.Status!.Value.Cause));
        // The place was laid out at (0, 0, 5) plus the arm offset, which makes the height 1.5. Its
        // angle of 90 goes out as the middle value of the rotation, the yaw.
        Assert.Equal([0f, 1.5f, 5f], first.Spawn!.Value.Position!.Value.GetDataArray());
        Assert.Equal([0f, 90f, 0f], first.Spawn!.Value.Rotation!.Value.GetDataArray());

        // The first state lists all three, the fallen captain included: nothing has been cleared
        // since the match began, so each one still counts as changed.
        var common = CommonData.GetRootAsCommonData(new ByteBuffer(messages.CommonState(match).ToArray()));
        Assert.Equal(3, common.SpecialObjectsLength);
        // Once the marks are cleared an unchanged object is left out. Without this call the later
        // check for a single changed object would find all three.
        match.ClearObjectsPending();
        common = CommonData.GetRootAsCommonData(new ByteBuffer(messages.CommonState(match).ToArray()));
        Assert.Equal(0, common.SpecialObjectsLength);

        var snowman = match.SpecialObjects[2];
        AimAt(ann, snowman);
        match.Shoot(ann, claimsHit: true);
        common = CommonData.GetRootAsCommonData(new ByteBuffer(messages.CommonState(match).ToArray()));
        var changed = Assert.Single(Enumerable.Range(0, common.SpecialObjectsLength).Select(i => common.SpecialObjects(i)!.Value));
        Assert.Equal((snowman.Id, 80, ActionType.Shoot), (changed.Id, changed.Status!.Value.Health!.Value.I, changed.Status!.Value.Cause));
        // A hit sends the new status without a spawn, as the object has not moved or stood up.
        Assert.Null(changed.Spawn);

        var personal = Root(messages.State(default, ann, null)).PersonalData!.Value;
        Assert.Equal([1 << (int)SpecialObjectType.CptSnowman], personal.GetSpecialObjectKillEventsArray());
        // Stating a winner adds the match rewards, whose kills are counted by type number, while
        // the message before it carried the kill as a mask.
        var end = Root(messages.State(default, ann, winner: true)).PersonalData!.Value.MatchRewards!.Value;
        Assert.Equal(1, end.SpecialObjectKills((int)SpecialObjectType.CptSnowman));
    }

    [Fact]
    public void OverLoopbackWithAnEventOnTheHandshakeListsTheObjectsAndWithoutOneNone()
    {
        foreach (var seasonal in new[] { Winter, null })
        {
            // Seasonal is set again in the "with" expression because a null handed to Options
            // would turn into Winter, and the second round would then list three objects.
            var options = Options() with { DurationSeconds = 5, Seasonal = seasonal };
            var (server, client, _, sink) = MatchServerTests.Join(options, location: "Range");
            using (server)
            using (client)
            using (sink)
            {
                var data = MatchServerTests.Next(client, d => d.Handshake != null);
                Assert.NotNull(data);
                Assert.Equal(seasonal == null ? 0 : 3, data!.Value.Handshake!.Value.SpecialObjectsLength);
            }
        }
    }

    [Fact]
    public void TheObjectKillsOfAMatchGoWithItsResultByObjectType()
    {
        // a captain snowman on the line of the first aim, whose one kill wins the match
        var captain = new SeasonalEvent("Captain", [new SpecialObjectRule(SpecialObjectType.CptSnowman, 80, 100, 50, 0.5f, 2f)]);
        // One place is kept, the one on the line to the bot, so the shot needs no aiming. The
        // captain's score of 50 equals the score to win, so a single kill ends the match long
        // before its 1,000 seconds.
        var options = Options(captain) with
        {
            DurationSeconds = 1_000, ScoreToWin = 50, Spawns = Layout() with { ObjectPlaces = [Layout().ObjectPlaces[0]] },
        };
        var (server, clock, sink) = MatchLifecycleTests.Server(options);
        using (server)
        using (sink)
        {
            var seat = server.Place(MatchLifecycleTests.Ticket("ann"))!;
            using var client = MatchLifecycleTests.Arrive(server, "ann", seat.SessionId);
            // A step of 0 waits for the handshake without letting match time pass, so the shot is
            // sent while the match is still at its start.
            Assert.NotNull(clock.Play(client, d => d.Handshake != null, step: 0));
            client.Send(MatchServerTests.ClientMessage((b, list) => list.Add(MatchServerTests.Input(b, ActionType.HitShoot))));

            // A hundred steps of 0.05 give the shot five seconds of match time to take effect, so
            // the end can only come from the score.
            var rewards = clock.Play(client, d => d.PersonalData?.MatchRewards != null, steps: 100)!.Value.PersonalData!.Value.MatchRewards!.Value;
            Assert.Equal(1, rewards.SpecialObjectKills((int)SpecialObjectType.CptSnowman));
            // The result reaches the sink on its own path and may come after the client's message,
            // so the clock runs on until it is there.
            Assert.True(clock.Until(() => !sink.Results.IsEmpty));
            var kills = Assert.Single(sink.Results).SpecialObjectKills!;
            Assert.Equal(1, kills[(int)SpecialObjectType.CptSnowman]);
            // With a sum of 1 the other types are at zero, so the kill was not counted twice or
            // under a wrong type.
            Assert.Equal(1, kills.Sum());
        }
    }

    [Fact]
    public void TheContentDefinesItsEventsAndFarmlandsPlacesWithNoEventOnAndAnOverrideTurnsOneOn()
    {
        var errors = new List<string>();
        var rules = MatchRulesContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), errors.Add);

        Assert.Empty(errors);
        // The content defines events but switches none on; an event starts when its name is
        // chosen, here by an override.
        Assert.Null(rules.Seasonal);
        Assert.Equal(["Halloween", "Winter"], rules.SeasonalEvents.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([SpecialObjectType.Snowman, SpecialObjectType.CptSnowman], rules.SeasonalEvents["Winter"].Objects.Select(o => o.Type));
        Assert.Equal(6, rules.Spawns!.ObjectPlaces.Count);

        var on = Override(rules, """{ "seasonalEvent": "Halloween" }""", errors);
        Assert.Empty(errors);
        var match = new LocalMatch(0, on, location: "Farmland");
        // Halloween has one kind, so the turn through the kinds gives a pumpkin on each of the six
        // places.
        Assert.Equal(6, match.SpecialObjects.Count);
        Assert.All(match.SpecialObjects, o => Assert.Equal((SpecialObjectType.Pumpkin, 80), (o.Rule.Type, o.Health)));

        Assert.Null(Override(on, """{ "seasonalEvent": "" }""", errors).Seasonal);
        // The options passed in have Halloween on. A name the rules do not define leaves no event
        // on, instead of keeping the former one, and is reported.
        Assert.Null(Override(on, """{ "seasonalEvent": "Easter" }""", errors).Seasonal);
        Assert.Contains(errors, e => e.Contains("\"Easter\", which the rules do not define", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown type, health of zero, a negative respawn time, a height
    /// of zero, and health that is not a whole number. The valid Snowman beside it gives neither
    /// score nor height, so those may be left out.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Carrot", "health": 10, "respawn": 1}""")]
    [InlineData("""{"type": "Pumpkin", "health": 0, "respawn": 1}""")]
    [InlineData("""{"type": "Pumpkin", "health": 10, "respawn": -1}""")]
    [InlineData("""{"type": "Pumpkin", "health": 10, "respawn": 1, "height": 0}""")]
    [InlineData("""{"type": "Pumpkin", "health": 10.5, "respawn": 1}""")]
    public void AnObjectKindOrPlaceThatCannotServeIsLeftOutAndSaid(string kind)
    {
        var root = Directory.CreateTempSubdirectory("match-rules-").FullName;
        try
        {
            // Writing a file does not create folders, so the one for the rules file has to exist
            // first.
            Directory.CreateDirectory(Path.Combine(root, "match"));
            // With two dollar signs a single brace is plain JSON and the doubled ones insert the
            // row's text.
            File.WriteAllText(Path.Combine(root, MatchRulesContent.RulesFile), $$"""
                { "seasonalEvent": "Fair", "seasonalEvents": { "Fair": [{{kind}}, {"type": "Snowman", "health": 5, "respawn": 2}] },
                  "locations": [{"location": "@Ridge", "spawns": {}, "objectPlaces": [[1, 0, 2, 90], [1, 2], "x"]}] }
                """);
            var errors = new List<string>();

            var rules = MatchRulesContent.Apply(new MatchServerOptions(), root, errors.Add);

            // The broken kind is dropped alone: the event stays on with its valid Snowman, and the
            // error names the event.
            Assert.Equal([SpecialObjectType.Snowman], rules.Seasonal!.Objects.Select(o => o.Type));
            Assert.Contains(errors, e => e.Contains("has a seasonal object of \"Fair\" that cannot be used", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The overrides are read from a path, so the JSON goes through a temporary file with a unique
    /// name, which keeps parallel tests apart. It is deleted even when Apply throws. Errors are
    /// added to the caller's list and pile up over several calls.
    /// </summary>
    private static MatchServerOptions Override(MatchServerOptions options, string json, List<string> errors)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fennick-rules-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            return MatchOverrides.Apply(options, path, errors.Add);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The copy gives a buffer that begins at the message's first byte, even if the segment lies
    /// inside a larger array.
    /// </summary>
    private static ServerData Root(ArraySegment<byte> message) => ServerData.GetRootAsServerData(new ByteBuffer(message.ToArray()));
}

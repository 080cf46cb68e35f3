/*
 * Steps a LocalMatch by hand and reads what the server would send about scope glints and muzzle
 * sizes. Match builds a two-seat game, so seating one person leaves exactly one bot, and
 * GlintTimes advances the clock in tenths of a second and notes each glint in the person's
 * messages. The muzzle size is read from the handshake and from a state message. A last test
 * checks the values that the content folder supplies.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// Scope glints and muzzle sizes as the server sends them: one person on red against one bot on blue that aims at
/// them from the start and shoots once its aim is ready.
/// </summary>
public class GlintAndMuzzleTests
{
    /// <summary>
    /// With a hit chance of 0 and no relocation for 1,000 s, the bot keeps its place and the person
    /// stays alive, so only the reaction time decides when an aim ends.
    /// </summary>
    private static (LocalMatch Match, Combatant Person, Combatant Bot) Match(double probability, double increase = 0, double reaction = 5,
        float muzzle = 1)
    {
        var options = new MatchServerOptions
        {
            MatchSize = 2, BotHitChance = 0, BotReactionSeconds = reaction, BotRelocateSeconds = 1_000,
            GlintIntervalSeconds = 1, GlintDefaultProbability = probability, GlintProbabilityIncrease = increase, MuzzleSize = muzzle,
        };
        var match = new LocalMatch(0, options);
        var person = match.Seat("ann", "session", "Ann");
        match.Begin(0);
        return (match, person, match.Seats.Single(s => s.IsBot));
    }

    /// <summary>Steps the match every 0.1 s up to <paramref name="until"/> and counts the glints the person was told of.</summary>
    private static List<double> GlintTimes(LocalMatch match, Combatant person, Combatant bot, double from, double until)
    {
        var times = new List<double>();
        // Counting in whole tenths keeps rounding errors from adding up. The start is excluded and
        // the end included: 0 to 5.4 plays ticks 1 to 54, and a following call from 5.4 begins at
        // tick 55.
        for (int i = (int)Math.Round(from * 10) + 1; i <= (int)Math.Round(until * 10); i++)
        {
            match.Step(i / 10.0);
            var message = Personal(match, person);
            for (int g = 0; g < (message?.GlintersLength ?? 0); g++)
            {
                Assert.Equal(bot.Id, message!.Value.Glinters(g));
                times.Add(i / 10.0);
            }
            // Personal leaves the message pending here, so it is cleared after each tick.
            // Otherwise one glint would be counted again on the next.
            person.ClearPersonal();
        }
        return times;
    }

    private static PersonalData? Personal(LocalMatch match, Combatant person)
    {
        if (!person.HasPersonal)
            return null;
        var bytes = new ServerMessages(match.Options).State(default, person, null).ToArray();
        return ServerData.GetRootAsServerData(new ByteBuffer(bytes)).PersonalData;
    }

    [Fact]
    public void ABotAimingAtAPersonGlintsOncePerIntervalUntilItShoots()
    {
        // A reaction of 5.45 s falls between two ticks, so the shot comes on the tick at 5.5, just
        // after the first window ends.
        var (match, person, bot) = Match(probability: 1, reaction: 5.45);
        var times = GlintTimes(match, person, bot, 0, 5.4);
        Assert.Equal([1.1, 2.1, 3.1, 4.1, 5.1], times);
        Assert.Equal(0, bot.ShotsFired);

        // the shot ends that aim: the tick of the shot tells nothing, and the next try is an interval after it
        times = GlintTimes(match, person, bot, 5.4, 6.4);
        Assert.Equal(1, bot.ShotsFired);
        Assert.DoesNotContain(5.5, times);
        // The shot at 5.5 moves the next try to 6.5 at the earliest. The window ends at 6.4, so
        // any glint in it fails the test.
        Assert.All(times, t => Assert.True(t >= 6.5 - 1e-9, $"glint at {t}"));
    }

    [Theory]
    [InlineData(0.0, 0.0, 0)]
    [InlineData(0.0, 1.0, 3)]
    public void TheChanceStartsAtTheDefaultAndGrowsAfterEachTryWithoutAGlint(double probability, double increase, int expected)
    {
        // a try every second: chance 0, then 1 (a glint), back to 0, and so on
        var (match, person, bot) = Match(probability, increase, reaction: 100);
        // With an increase of 1 the tries run: 1.1 at chance 0, 2.1 at chance 1 with a glint and a
        // reset, 3.1 at 0, 4.1 at 1, and so on. That gives three glints by 6.2, and none when the
        // increase is 0.
        var times = GlintTimes(match, person, bot, 0, 6.2);
        Assert.Equal(expected, times.Count);
        if (expected > 0)
            Assert.Equal([2.1, 4.1, 6.1], times);
    }

    [Fact]
    public void ABotIsNeverToldOfGlints()
    {
        var options = new MatchServerOptions { MatchSize = 2, BotReactionSeconds = 100, GlintDefaultProbability = 1, BotRelocateSeconds = 1_000 };
        // Nobody is seated before Begin, so both seats are bots that can aim at each other. Even
        // with a chance of 1, neither may collect a glint.
        var match = new LocalMatch(0, options);
        match.Begin(0);
        for (int i = 1; i <= 50; i++)
            match.Step(i / 10.0);
        Assert.All(match.Seats, s => Assert.Empty(s.Glinters));
    }

    [Fact]
    public void EveryProfileRecordCarriesTheMuzzleSize()
    {
        var (match, person, bot) = Match(probability: 0, muzzle: 1.75f);
        var messages = new ServerMessages(match.Options);

        var handshake = ServerData.GetRootAsServerData(new ByteBuffer(messages.Handshake(match, person).ToArray())).Handshake!.Value;
        Assert.Equal(2, handshake.AllPlayersLength);
        for (int i = 0; i < handshake.AllPlayersLength; i++)
        {
            var player = handshake.AllPlayers(i)!.Value;
            Assert.NotNull(player.Profile);
            Assert.Equal(1.75f, player.MuzzleSize!.Value.F);
        }

        // a record without a profile carries none
        bot.ClearPending();
        bot.AimPending = true;
        var state = CommonData.GetRootAsCommonData(new ByteBuffer(messages.CommonState(match).ToArray()));
        var aim = Enumerable.Range(0, state.PlayerEventsLength).Select(i => state.PlayerEvents(i)!.Value).Single(p => p.Id == bot.Id);
        Assert.Null(aim.Profile);
        Assert.Null(aim.MuzzleSize);
    }

    [Fact]
    public void TheContentsWeaponGivesTheMuzzleSizeAndGlintSettings()
    {
        var root = MatchContent.FindRoot();
        Assert.NotNull(root);
        // A problem reported while the content is read fails the test at once, so the values below
        // cannot be defaults left behind by a bad file.
        var options = MatchContent.Apply(new MatchServerOptions(), root, message => Assert.Fail(message));
        Assert.Equal(1f, options.MuzzleSize);
        Assert.Equal(1.0, options.GlintIntervalSeconds, 5);
        Assert.Equal(0.1, options.GlintDefaultProbability, 5);
        Assert.Equal(0.05, options.GlintProbabilityIncrease, 5);
    }
}

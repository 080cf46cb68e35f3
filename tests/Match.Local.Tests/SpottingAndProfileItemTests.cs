/*
 * Tests two things that reach clients through encoded messages. For spotting, Match sets up the
 * pair, Act raises or lowers the binoculars, Step moves the match to an absolute time, and Tell
 * encodes and then clears the person's pending data, so each Tell shows what is new since the last
 * one. Progresses and MarkList unpack that data, giving empty arrays when it has no marks. For
 * items, a loadout of names is resolved through the content into numbers, read from the handshake
 * or from the seat.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// Spotting through the binoculars as the server judges it (one person on red against one bot on blue that neither
/// shoots nor moves), and the items of the profiles.
/// </summary>
public class SpottingAndProfileItemTests
{
    /// <summary>
    /// Time starts at 0 and moves by the steps of the test alone, so progress is an exact fraction
    /// of markingSeconds.
    /// </summary>
    private static (LocalMatch Match, Combatant Person, Combatant Enemy) Match(double markingSeconds = 2)
    {
        var options = new MatchServerOptions
        {
            MatchSize = 2, BotHitChance = 0, BotReactionSeconds = 1_000, BotRelocateSeconds = 1_000, MarkingSeconds = markingSeconds,
            GlintDefaultProbability = 0,
        };
        var match = new LocalMatch(0, options);
        var person = match.Seat("ann", "session", "Ann");
        match.Begin(0);
        return (match, person, match.Seats.Single(s => s.IsBot));
    }

    /// <summary>The person's personal data of this tick (null when there is none), then cleared as a send clears it.</summary>
    private static PersonalData? Tell(LocalMatch match, Combatant person)
    {
        if (!person.HasPersonal)
            return null;
        // The message has to be built before the clearing, as it is made from the data that
        // ClearPersonal removes.
        var bytes = new ServerMessages(match.Options).State(default, person, null).ToArray();
        person.ClearPersonal();
        return ServerData.GetRootAsServerData(new ByteBuffer(bytes)).PersonalData;
    }

    private static (int Id, float Progress)[] Progresses(PersonalData? data)
    {
        if (data?.MarkedEnemies is not { } marks)
            return [];
        return Enumerable.Range(0, marks.MarkProgressesLength)
            .Select(i => (marks.MarkProgresses(i)!.Value.PlayerId, marks.MarkProgresses(i)!.Value.Progress)).ToArray();
    }

    private static int[] MarkList(PersonalData? data) =>
        data?.MarkedEnemies is { } marks ? Enumerable.Range(0, marks.MarkListLength).Select(i => marks.MarkList(i)!.Value.PlayerId).ToArray() : [];

    [Fact]
    public void ProgressRisesWhileTheBinocularsStayOnOneTargetAndMarksItAtTheMarkingDuration()
    {
        var (match, person, enemy) = Match(markingSeconds: 2);
        // This action is a toggle: the first call raises the binoculars and the next lowers them.
        // Raising them alone tells nothing, since no time has passed on the target yet.
        match.Act(person, ActionType.Binoculars, null);
        Assert.Null(Tell(match, person)?.MarkedEnemies);

        // Progress is the time held divided by the marking duration: 0.5 of 2 seconds gives 0.25.
        var first = Tell(match, Step(match, person, 0.5));
        Assert.Equal([(enemy.Id, 0.25f)], Progresses(first));
        Assert.Equal(2f, first!.Value.MarkingDuration!.Value.F);
        Assert.Empty(MarkList(first));
        Assert.Equal(0, person.Spottings);

        foreach (var (clock, expected) in new[] { (1.0, 0.5f), (1.5, 0.75f) })
        {
            var told = Tell(match, Step(match, person, clock));
            Assert.Equal([(enemy.Id, expected)], Progresses(told));
            // the marking duration goes out once
            Assert.Null(told!.Value.MarkingDuration);
        }

        // At 2.0 the full duration is reached. The enemy moves from the progress list to the mark
        // list, so a progress of 1 is not sent.
        var marked = Tell(match, Step(match, person, 2.0));
        Assert.Equal([enemy.Id], MarkList(marked));
        Assert.Empty(Progresses(marked));
        Assert.Equal(1, person.Spottings);
        Assert.Equal(ScoreMask.OneSpotting, marked!.Value.MarkEvents!.Value.L);
        // the marked enemy learns it too, and holding on gains nothing while the mark lasts
        Assert.Contains(enemy.Id, enemy.Marked);
        // If holding on counted again, the steps to 2.5 and 3.0 would report 0.25 and 0.5 here.
        Assert.Null(Tell(match, Step(match, person, 2.5))?.MarkedEnemies);
        Assert.Null(Tell(match, Step(match, person, 3.0))?.MarkedEnemies);
        Assert.Equal(1, person.Spottings);
    }

    /// <summary>
    /// Takes an absolute match time, not a span, and returns the person so that a step can be
    /// written inside a call to Tell.
    /// </summary>
    private static Combatant Step(LocalMatch match, Combatant person, double clock)
    {
        match.Step(clock);
        return person;
    }

    [Fact]
    public void LookingAwayStopsTheProgressAndTellsTheSpotterItsBackAtNothing()
    {
        var (match, person, enemy) = Match(markingSeconds: 2);
        match.Act(person, ActionType.Binoculars, null);
        Tell(match, Step(match, person, 0.5));
        Assert.Equal([(enemy.Id, 0.5f)], Progresses(Tell(match, Step(match, person, 1.0))));

        // the binoculars come down
        match.Act(person, ActionType.Binoculars, null);
        // The zero is told at once, without a step in between, so the spotter's display does not
        // hang at 0.5.
        Assert.Equal([(enemy.Id, 0f)], Progresses(Tell(match, person)));
        // The zero goes out once. These steps also add up to more than the 2 seconds needed, so
        // time with the binoculars down does not count.
        foreach (var clock in new[] { 1.5, 2.0, 2.5, 3.0 })
            Assert.Null(Tell(match, Step(match, person, clock))?.MarkedEnemies);
        Assert.Equal(0, person.Spottings);

        // up again: it starts over
        match.Act(person, ActionType.Binoculars, null);
        // Half a second after raising them again progress is 0.25; had the old 0.5 been kept it
        // would be 0.75.
        Assert.Equal([(enemy.Id, 0.25f)], Progresses(Tell(match, Step(match, person, 3.5))));

        // the enemy ducks into cover: nothing in sight any more
        enemy.InCover = true;
        Assert.Equal([(enemy.Id, 0f)], Progresses(Tell(match, Step(match, person, 4.0))));
        // The jump of 2 seconds would complete a mark if time in cover counted.
        Assert.Null(Tell(match, Step(match, person, 6.0))?.MarkedEnemies);
        enemy.InCover = false;
        // The step credits the time since the last step, 6.0 to 6.5, which again gives 0.25, and
        // nothing from the time in cover.
        Assert.Equal([(enemy.Id, 0.25f)], Progresses(Tell(match, Step(match, person, 6.5))));
        Assert.Equal(0, person.Spottings);
    }

    [Fact]
    public void ALoadoutsItemsReachTheProfileAsTheirContentNumbersAndBotsWearTheDefaults()
    {
        var errors = new List<string>();
        var options = MatchContent.Apply(new MatchServerOptions { MatchSize = 2 }, MatchContent.FindRoot(), errors.Add);
        Assert.Empty(errors);
        var match = new LocalMatch(0, options);
        // The items come from different nations on purpose of the check: the person joins as USSR,
        // yet the American helmet and the British armour are worn as asked.
        var loadout = new Dictionary<string, string>
        {
            ["weapons"] = "ussr_rifle_02", ["helmets"] = "usa_helmet_03", ["armor"] = "britain_armor_01", ["camo"] = "camo_forest",
        };
        var person = match.Seat("ann", "session", "Ann", "USSR", loadout: loadout);
        match.Begin(0);
        var messages = new ServerMessages(match.Options);
        var handshake = ServerData.GetRootAsServerData(new ByteBuffer(messages.Handshake(match, person).ToArray())).Handshake!.Value;
        // Keyed by player id, so the check does not depend on the order of the seats.
        var profiles = Enumerable.Range(0, handshake.AllPlayersLength).Select(i => handshake.AllPlayers(i)!.Value)
            .ToDictionary(p => p.Id, p => p.Profile!.Value);

        // the sixth weapon of the list, the third helmet, the tenth armour, the first camouflage after "none"
        var own = profiles[person.Id];
        Assert.Equal((6, 3, 10, 401), (own.Weapon, own.Helmet, own.Armor, own.Camo));
        var bot = profiles[match.Seats.Single(s => s.IsBot).Id];
        Assert.Equal((1, 1, 1, 401), (bot.Weapon, bot.Helmet, bot.Armor, bot.Camo));
    }

    [Theory]
    // no camouflage, an item the content does not list, a kind the loadout leaves out: all worn as no item
    [InlineData("camo", "camo_none")]
    [InlineData("weapons", "usa_rifle_99")]
    [InlineData("helmets", null)]
    public void AnItemThatIsNoneUnknownOrMissingIsWornAsNoItem(string kind, string? item)
    {
        var options = MatchContent.Apply(new MatchServerOptions { MatchSize = 2 }, MatchContent.FindRoot(), _ => { });
        var match = new LocalMatch(0, options);
        // Starts with four valid items and then spoils one kind, so a zero can be put down to that
        // kind. A null row removes the key, which is how a missing kind looks.
        var loadout = new Dictionary<string, string> { ["weapons"] = "usa_rifle_02", ["helmets"] = "usa_helmet_02", ["armor"] = "usa_armor_02", ["camo"] = "camo_forest" };
        if (item == null)
            loadout.Remove(kind);
        else
            loadout[kind] = item;
        var person = match.Seat("ann", "session", "Ann", loadout: loadout);
        var worn = person.Items;
        var byKind = new Dictionary<string, int> { ["weapons"] = worn.Weapon, ["helmets"] = worn.Helmet, ["armor"] = worn.Armor, ["camo"] = worn.Camouflage };
        Assert.Equal(0, byKind[kind]);
        // The other three kinds keep their numbers, so one unusable item does not cost the player
        // the rest of the loadout.
        Assert.All(byKind.Where(p => p.Key != kind), p => Assert.NotEqual(0, p.Value));
    }
}

/*
 * Checks when a hit followed by another seat's kill counts as an assist, and that assists and
 * spottings reach the statistics a client gets. Match sets up one person and a bot mate against
 * one bot. The person hits once at 1 and stepping to 6 lets the mate finish the enemy, so hit and
 * kill lie 5 s apart and the window given to Match decides the outcome. The last tests read that
 * window from rules files.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Fennick.MatchLocal.Wire;
using Google.FlatBuffers;

namespace Match.Local.Tests;

/// <summary>
/// Assists and spottings as the server counts and sends them. One person and a bot on red against one bot on blue;
/// every hit takes half a life, and the red bot shoots only once its aim is ready, five seconds into the match.
/// </summary>
public class AssistTests
{
    /// <summary>
    /// 80 health and 40 damage make two hits a kill, one from each red seat. A bot hit chance of 1
    /// and a relocation time far beyond the test keep the bots predictable.
    /// </summary>
    private static (LocalMatch Match, Combatant Person, Combatant Mate, Combatant Enemy) Match(double assistWindow)
    {
        var options = new MatchServerOptions
        {
            MatchSize = 3, Health = 80, BodyDamage = 40, HeadDamage = 40, BotHitChance = 1, BotReactionSeconds = 5,
            BotRelocateSeconds = 1_000, HitScore = 10, HeadshotScore = 10, KillScore = 100, HeadshotKillScore = 100,
            AssistScore = 30, AssistWindowSeconds = assistWindow, Sway = Aiming.Still,
        };
        var match = new LocalMatch(0, options);
        var person = match.Seat("ann", "session", "Ann");
        match.Begin(0);
        // The bots are looked up after Begin, and Single fails at once if the seats are not two
        // against one.
        var mate = match.Seats.Single(s => s.IsBot && s.Team == person.Team);
        var enemy = match.Seats.Single(s => s.Team != person.Team);
        Aiming.At(person, enemy);
        return (match, person, mate, enemy);
    }

    /// <summary>
    /// The handshake groups its entries by team, so each team is searched for the seat's id. It
    /// throws if none fits, since a seat without an entry is an error here.
    /// </summary>
    private static PlayerScore Entry(LocalMatch match, Combatant seat)
    {
        var bytes = new ServerMessages(match.Options).Handshake(match, seat).ToArray();
        var handshake = ServerData.GetRootAsServerData(new ByteBuffer(bytes)).Handshake!.Value;
        for (int t = 0; t < handshake.TeamStatsLength; t++)
        {
            var team = handshake.TeamStats(t)!.Value;
            for (int i = 0; i < team.StatsLength; i++)
            {
                if (team.Stats(i)!.Value.Id == seat.Id)
                    return team.Stats(i)!.Value;
            }
        }
        throw new InvalidOperationException($"seat {seat.Id} has no statistics entry");
    }

    [Fact]
    public void AHitThenAnotherSeatsKillGivesTheHitterOneAssistWithItsBitAndScore()
    {
        var (match, person, mate, enemy) = Match(assistWindow: 10);
        match.Step(1);
        Assert.True(match.Shoot(person, claimsHit: true));
        // Taken after the hit, which scores by itself, so the difference below is the 30 for the
        // assist alone.
        int before = person.Score;
        person.ClearPersonal();

        match.Step(6);

        Assert.False(enemy.Alive);
        Assert.Equal(1, mate.Kills);
        Assert.Equal((1, before + 30), (person.Assists, person.Score));
        // The assist count sits in the event field from bit 12 up, so one assist and nothing else
        // is 1 << 12, or 4096.
        Assert.Equal([1L << 12], person.KillEvents);
        Assert.Equal(1, ScoreMaskAssists(person.KillEvents[0]));
        Assert.Equal(0, mate.Assists);
        Assert.Equal(1, Entry(match, person).Assist!.Value.I);
    }

    [Fact]
    public void AHitOutsideTheWindowGivesNoAssist()
    {
        // The kill comes 5 s after the hit, outside a window of 3; the test above allows 10.
        var (match, person, mate, enemy) = Match(assistWindow: 3);
        match.Step(1);
        Assert.True(match.Shoot(person, claimsHit: true));
        int before = person.Score;
        person.ClearPersonal();

        match.Step(6);

        Assert.Equal((false, 1), (enemy.Alive, mate.Kills));
        Assert.Equal((0, before), (person.Assists, person.Score));
        Assert.Empty(person.KillEvents);
        Assert.Equal(0, Entry(match, person).Assist!.Value.I);
    }

    [Fact]
    public void ADeathClearsTheHitsSoTheNextLifeOwesNothing()
    {
        // The window of 100 s still covers the first hit at the second kill, so only clearing the
        // hits at death can keep the count at 1.
        var (match, person, mate, enemy) = Match(assistWindow: 100);
        match.Step(1);
        match.Shoot(person, claimsHit: true);
        match.Step(6);
        Assert.Equal(1, person.Assists);

        // The enemy's next life: killed by the mate alone, with two hits.
        match.Step(6 + match.Options.RespawnSeconds);
        Assert.True(enemy.Alive);
        // Short steps give the mate time to aim and fire twice; the limit of 60 ends the loop if
        // it never kills, and the assertion then fails.
        for (double clock = 10; mate.Kills < 2 && clock < 60; clock += 0.5)
            match.Step(clock);

        Assert.Equal((2, 1), (mate.Kills, person.Assists));
    }

    [Fact]
    public void SpottingsReachThePlayersStatisticsEntry()
    {
        var (match, person, _, _) = Match(assistWindow: 10);
        match.Step(1);

        match.Act(person, ActionType.Binoculars, null);
        // The spotting counts only once the marking time has passed since the Binoculars action at
        // 1.
        match.Step(1 + match.Options.MarkingSeconds);

        Assert.Equal(1, person.Spottings);
        Assert.Equal(1, Entry(match, person).Spottings!.Value.I);
    }

    [Fact]
    public void TheWindowComesFromTheMatchRulesAndTheAssistScoreFromTheScoring()
    {
        var errors = new List<string>();

        // Both options start at 1, so 10 and 30 can only have come from the content.
        var rules = MatchRulesContent.Apply(new MatchServerOptions { AssistWindowSeconds = 1, AssistScore = 1 }, MatchContent.FindRoot(), errors.Add);

        Assert.Empty(errors);
        Assert.Equal((10.0, 30), (rules.AssistWindowSeconds, rules.AssistScore));
    }

    /// <summary>
    /// One window is a negative number, the other a JSON string; the escaped quotes belong to the
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("\"long\"")]
    public void AnAssistWindowThatCannotBeUsedIsReportedAndTheGivenOneStays(string window)
    {
        var root = Path.Combine(Path.GetTempPath(), $"fennick-assist-rules-{Guid.NewGuid():N}");
        try
        {
            // RulesFile lies in the match folder, which must exist before the file can be written.
            Directory.CreateDirectory(Path.Combine(root, "match"));
            File.WriteAllText(Path.Combine(root, MatchRulesContent.RulesFile), "{\"assistWindow\": " + window + "}");
            var errors = new List<string>();

            var rules = MatchRulesContent.Apply(new MatchServerOptions { AssistWindowSeconds = 4 }, root, errors.Add);

            Assert.Equal(4, rules.AssistWindowSeconds);
            Assert.Contains(errors, e => e.Contains("assist window", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Reads four bits from bit 12 up, a count from 0 to 15: 4096 &gt;&gt; 12 is 1.
    /// </summary>
    private static int ScoreMaskAssists(long field) => (int)((field >> 12) & 0xF);
}

/*
 * Tests what a finished match pays, from the server's reward rules to the player's stored
 * document. The central theory lets the server rules price one combatant, reports the same counts
 * to the backend, and recomputes the expected gain with the client's formula. Other tests cover
 * the hit achievement, seasonal currencies, premium subscriptions and refused configuration. A
 * report is read back only after a pump, and a new payment needs a new session id.
 */
using Fennick.FlatBuffers;
using Fennick.MatchLocal;
using Fennick.MatchLocal.Content;
using Fennick.MatchLocal.Matches;
using Newtonsoft.Json.Linq;
using Varnex.Local.Matches;
using Varnex.Local.Server;

namespace Varnex.Local.Tests.Server;

/// <summary>
/// The match server's reward record and the backend's change of the document come from the same counts by two
/// separate readings of the repository's content, and agree on every currency.
/// </summary>
public class MatchRewardTests
{
    /// <summary>
    /// Takes the reward rules from the repository's own content, so the tests follow its numbers.
    /// Apply hands problems to the callback; only those that mention rewards or medals fail here,
    /// other content errors are let through.
    /// </summary>
    private static MatchRewardRules ServerRules()
    {
        var errors = new List<string>();
        var options = MatchRulesContent.Apply(new MatchServerOptions(), MatchContent.FindRoot(), errors.Add);
        Assert.DoesNotContain(errors, e => e.Contains("reward", StringComparison.Ordinal) || e.Contains("medal", StringComparison.Ordinal));
        return options.Rewards;
    }

    private static Combatant Seat(int score, int kills, int headKills, int markKills, int marks, int assists, bool bonusLocation)
        => new()
        {
            Id = 0, ProfileId = "p", SessionId = "s", Name = "n", Team = TeamType.Red,
            Sway = new SwaySteps(1, new MatchServerOptions().Sway),
            Score = score, Kills = kills, HeadKills = headKills, MarkKills = markKills, Spottings = marks, Assists = assists,
            BonusLocation = bonusLocation,
        };

    // The client's rule for one currency: the standard bonus on the sum (experience only), the victory bonus on both.
    private static long Shown(int baseValue, int medal, int location, double standard, double victory)
    {
        // Without a base value nothing is paid, so medals and the location bonus cannot earn a
        // currency by themselves.
        if (baseValue <= 0)
        {
            return 0;
        }
        long sum = baseValue + medal + location;
        // Each part is rounded before the next one uses it, and halves go away from zero where
        // Math.Round would otherwise pick the even neighbour. With base 100, medal 20, location
        // 30, standard 0.5 and victory 0.2 the sum is 150, the standard part 75, the victory part
        // 45, and the result 270.
        var standardPart = (long)Math.Round(sum * standard, MidpointRounding.AwayFromZero);
        return standardPart + sum + (long)Math.Round((standardPart + sum) * victory, MidpointRounding.AwayFromZero);
    }

    [Theory]
    [InlineData(false, false, 0, 0, 0, 0, 0, 0, false)]
    [InlineData(true, false, 420, 3, 1, 1, 2, 1, false)]
    [InlineData(false, false, 900, 6, 2, 0, 3, 2, false)]
    [InlineData(true, false, 1250, 7, 4, 2, 6, 3, true)]
    [InlineData(false, false, 140, 1, 0, 0, 1, 0, true)]
    [InlineData(false, true, 260, 2, 2, 1, 0, 0, false)]
    public void TheServersRecordAndTheBackendsChangeAgreeAndASecondReportAddsNothing(
        bool won, bool draw, int score, int kills, int headKills, int markKills, int marks, int assists, bool bonusLocation)
    {
        var rules = ServerRules();
        var seat = Seat(score, kills, headKills, markKills, marks, assists, bonusLocation);
        var record = rules.For(seat);
        var config = JObject.Parse(File.ReadAllText(Path.Combine(MatchContent.FindRoot()!, "backend", "config.json")));
        var victory = won && !draw ? config["bonuses"]!.Value<double>("0") : 0;
        var standard = config["bonuses"]!.Value<double>("1");

        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var player = Harness.PlayerId;
        var before = Harness.LastDocument();
        // The kills that were not head kills are passed on their own, so 3 kills with 1 head kill
        // give 2. The medals come from the server's record.
        var result = new MatchResult(player, "session-1", won, score, kills, headKills, kills - headKills, 0, 0, 0, 0, draw,
            markKills, marks, assists, record.Medals, bonusLocation);
        LocalExports.MatchResults.Report(result);
        Harness.Pump();
        var after = Harness.LastDocument();
        LocalExports.MatchResults.Report(result);
        Harness.Pump();
        var again = Harness.LastDocument();

        // A currency absent from a document counts as 0, so one first earned in this match still
        // gives a gain.
        long Gained(JObject document, string currency) => (document.Value<long?>(currency) ?? 0) - (before.Value<long?>(currency) ?? 0);
        long Xp(JObject document) => document["rank"]!.Value<long>("xp") - before["rank"]!.Value<long>("xp");
        Assert.Equal(Shown(record.Gold, record.MedalGold, record.LocationGold, 0, victory), Gained(after, "gold"));
        Assert.Equal(Shown(record.Diamond, record.MedalDiamond, record.LocationDiamond, 0, victory), Gained(after, "diamond"));
        Assert.Equal(Shown(record.Xp, record.MedalXp, record.LocationXp, standard, victory), Xp(after));
        // Both sides are measured from the same baseline, so they are equal only if the second
        // report added nothing to the three values.
        Assert.Equal((Gained(after, "gold"), Gained(after, "diamond"), Xp(after)), (Gained(again, "gold"), Gained(again, "diamond"), Xp(again)));
        if (kills > 0)
        {
            Assert.True(record.Gold > 0 && record.Xp > 0, "a match with kills earns gold and experience");
        }
        Assert.Equal(bonusLocation && record.Gold > 0, record.LocationGold > 0);
    }

    [Fact]
    public void TheEnemiesHitInAMatchMoveTheHitAchievementOnOnce()
    {
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var player = Harness.PlayerId;
        long Hits() => Harness.LastDocument()["achvs"]?["track"]?.Value<long?>("4") ?? 0;

        // The lone 1 sits just before the two values that are summed below, so it must not move
        // the achievement.
        LocalExports.MatchResults.Report(new MatchResult(player, "no-hits", false, 0, 0, 0, 0, 1, 0, 0, 0));
        Harness.Pump();
        Assert.Equal(0, Hits());
        var hit = new MatchResult(player, "hits", true, 300, 1, 1, 0, 0, 2, 3, 0);
        LocalExports.MatchResults.Report(hit);
        Harness.Pump();
        LocalExports.MatchResults.Report(hit);
        Harness.Pump();

        // 2 + 3 from one session; counting the repeated report would give 10.
        Assert.Equal(5, Hits());
    }

    [Theory]
    // pumpkin, snowman and captain snowman kills → pumpkins and snowmen credited
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(3, 0, 0, 3, 0)]
    [InlineData(0, 2, 1, 0, 3)]
    [InlineData(1, 1, 1, 1, 2)]
    public void SeasonalObjectKillsEarnOneOfTheirEventCurrencyEachOnceASession(int pumpkins, int snowmen, int captains, long pmp, long smen)
    {
        // Both kinds of snowman pay into one currency: 2 snowmen and 1 captain give 3 smen and no
        // pmp.
        using var harness = new Harness();
        harness.Start();
        Harness.Pump(0);
        var before = Harness.LastDocument();
        var result = new MatchResult(Harness.PlayerId, "seasonal", false, 0, 0, 0, 0, 0, 0, 0, 0,
            SpecialObjectKills: [pumpkins, snowmen, captains, 0, 0, 0, 0, 0, 0, 0, 0]);

        // Each pass compares with the document from before the first report, so a second payment
        // would show as a doubled gain.
        for (int report = 0; report < 2; report++)
        {
            LocalExports.MatchResults.Report(result);
            Harness.Pump();
            var after = Harness.LastDocument();
            Assert.Equal((pmp, smen), (after.Value<long>("pmp") - before.Value<long>("pmp"), after.Value<long>("smen") - before.Value<long>("smen")));
        }
    }

    [Fact]
    public void ARunningPremiumSubscriptionEarnsTheBattlesGoldAndExperienceOnceMoreAndAnEndedOneNothing()
    {
        using var harness = OwnershipCommandTests.Started();
        (long Gold, long Xp) Report(string session)
        {
            var before = StoredDocument.Read(harness);
            // The counts are the same at each call, so gains differ only through the subscription.
            // The session has to differ, since a repeated one would pay nothing.
            LocalExports.MatchResults.Report(new MatchResult(Harness.PlayerId, session, true, 420, 3, 1, 2, 1, 2, 3, 0, Marks: 2, Assists: 1));
            Harness.Pump();
            var after = StoredDocument.Read(harness);
            return (after.Value<long>("gold") - before.Value<long>("gold"), after["rank"]!.Value<long>("xp") - before["rank"]!.Value<long>("xp"));
        }
        // The expiry is in Unix milliseconds, one hour ahead in the first patch and long past with
        // the 5 of the second. The "on" flag is false in both, so the doubled reward hangs on the
        // expiry alone.
        string Premium(long expire) => $"{{\"storeSpec\": {{\"sub\": {{\"101\": {{\"expire\": {expire}, \"on\": false}}}}}}}}";

        var plain = Report("no-premium");
        StoredDocument.Edit(harness, Premium(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 3_600_000));
        var premium = Report("premium");
        StoredDocument.Edit(harness, Premium(5));
        var ended = Report("premium-ended");

        Assert.True(plain.Gold > 0 && plain.Xp > 0);
        Assert.Equal((2 * plain.Gold, 2 * plain.Xp), premium);
        Assert.Equal(plain, ended);
    }

    [Theory]
    [InlineData("""["diamond"]""")]
    [InlineData("\"gold\"")]
    public void ASubscriptionBattleBonusOtherThanGoldAndExperienceIsRefused(string bonus)
    {
        // The row is spliced in as raw JSON: one is a list with a currency that is not allowed,
        // the other a bare string, refused even though it names gold.
        var raw = JObject.Parse("""{"duration": 1, "battleBonus": """ + bonus + "}");
        Assert.Throws<InvalidDataException>(() => Varnex.Local.Server.Economy.SubscriptionRule.Read(raw, "subscriptions.101"));
    }

    [Theory]
    [InlineData("""{"0": "gold"}""")]
    [InlineData("""{"pumpkin": "pmp"}""")]
    [InlineData("""{"0": 3}""")]
    public void AnObjectCurrencyThatIsNoEventCurrencyIsRefused(string table)
    {
        // Each row breaks the table in its own way: a currency that is not seasonal, a key that is
        // not a number, a value that is not text.
        var raw = JObject.Parse("""{"rewards": {"gold": {}, "specialObjects": """ + table + "}}");
        Assert.Throws<InvalidDataException>(() => Varnex.Local.Server.Economy.MatchRewardTable.Read(raw));
    }

    [Fact]
    public void MedalsAreCountedByTheirGoalAndAddTheirShareOfTheBase()
    {
        var rules = ServerRules() with { Medals = [(3, 0.1), (2, 0.05)], GoldOnBodyKill = 10, GoldOnHeadKill = 20, GoldOnMarkKill = 0, GoldOnMark = 0, GoldOnAssist = 0, XpPerScore = 1 };

        var record = rules.For(Seat(score: 700, kills: 7, headKills: 0, markKills: 0, marks: 5, assists: 0, bonusLocation: false));

        // Whole multiples of a goal count: 7 kills at goal 3 give 2 medals, and 5 marks at goal 2
        // give 2. Their shares are 2 × 0.1 + 2 × 0.05 = 0.3, so 7 body kills at 10 gold earn 70
        // plus 21, and 700 experience adds 210.
        Assert.Equal(new[] { 2, 2 }, record.Medals);
        Assert.Equal((70, 21, 700, 210), (record.Gold, record.MedalGold, record.Xp, record.MedalXp));
    }
}

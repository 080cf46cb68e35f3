/*
 * Checks the rules of several small player-state holders: consumables, statistics, mail requests
 * and traits. Each test makes its own objects in memory and shares nothing with the others. Where
 * listeners matter, they are registered before the change and write to a list, so both the number
 * and the order of notifications are compared.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.State;

public class PlayerStateAssetTests
{
    /// <summary>
    /// None and Count are the enum's non-sizes and must read as disabled; the three sizes between
    /// them are enabled.
    /// </summary>
    [Theory]
    [InlineData(ESelectedRefill.None, false)]
    [InlineData(ESelectedRefill.Small, true)]
    [InlineData(ESelectedRefill.Medium, true)]
    [InlineData(ESelectedRefill.Large, true)]
    [InlineData(ESelectedRefill.Count, false)]
    public void ARefillIsEnabledOnlyForARealSize(ESelectedRefill refill, bool enabled)
    {
        var entry = new ConsumableData();
        entry.m_Refill.value = refill;

        Assert.Equal(enabled, entry.IsRefillEnabled());
    }

    [Fact]
    public void TheStatesSplitByTypeInContainerOrderAndResetNotifies()
    {
        var states = ConfigAsset.Create<ConsumableStates>();
        states.Initialize([
            new ConsumableData { m_Id = "m1", m_Type = EConsumableType.meds },
            new ConsumableData { m_Id = "a1", m_Type = EConsumableType.ammo },
            new ConsumableData { m_Id = "m2", m_Type = EConsumableType.meds },
        ]);
        states.Split();
        var notified = new List<long>();
        // The index counts within one type, so meds 1 is m2 although it stands third in the
        // container. The listener hears 5 from the assignment and 0 from the reset, and nothing on
        // registering.
        states.GetByType(EConsumableType.meds, 1).m_Count.RegisterListener(notified.Add);
        states.GetByType(EConsumableType.meds, 1).m_Count.value = 5;

        states.ResetStates();

        Assert.Equal(new[] { "m1", "m2" }, states.GetTypeData(EConsumableType.meds).Select(e => e.id));
        Assert.Empty(states.GetTypeData(EConsumableType.mre));
        Assert.Equal(new long[] { 5, 0 }, notified);
        // There is a single ammo entry, so index 1 is out of range, whereas a type with no entries
        // just gives an empty list.
        Assert.Throws<ArgumentOutOfRangeException>(() => states.GetByType(EConsumableType.ammo, 1));
    }

    [Fact]
    public void StatisticsResetSkipsUnsetChannelsAndKeepsTheSurvivalBestAndMedalsAppend()
    {
        var stats = ConfigAsset.Create<PlayerStats>();
        // Just three channels are set; the others stay null, and Reset must step over them.
        stats.m_Wins = ConfigAsset.Create<IntEvent>();
        stats.m_MarksmanMedals = ConfigAsset.Create<IntEvent>();
        stats.m_SurvivalPersonalBest = ConfigAsset.Create<LongEvent>();
        stats.m_Wins.value = 4;
        stats.m_SurvivalPersonalBest.value = 90;
        stats.m_MarksmanMedals.value = 3;

        stats.AppendBattleMedalScore(EBattleMedalTypes.Marksman, 2);
        Assert.Equal(5, stats.m_MarksmanMedals.value);
        stats.AppendBattleMedalScore((EBattleMedalTypes)9, 2);
        stats.Reset();

        // Wins and medals drop to 0, but the survival best keeps its 90 through the reset.
        Assert.Equal((0, 0, 90L), (stats.m_Wins.value, stats.m_MarksmanMedals.value, stats.m_SurvivalPersonalBest.value));
        Assert.Null(stats.GetMedalEvent(EBattleMedalTypes.Killer));
    }

    [Fact]
    public void RemovingAMissingRequestStillTellsTheListenersAndOnlyTheSelfSentRequestsAreWithdrawn()
    {
        var mail = ConfigAsset.Create<MailRequests>();
        var log = new List<string>();
        mail.RegisterAllListener(() => log.Add("all"));
        mail.RegisterAddListener(k => log.Add("+" + k));
        mail.RegisterRemoveListener(k => log.Add("-" + k));
        mail.requests = new Dictionary<string, Mail.RequestData> { ["inv"] = new() { inv = true }, ["mine"] = new() { inv = false } };

        mail.RemoveRequest("none");
        mail.AddRequest("late", new Mail.RequestData());
        Assert.Throws<ArgumentException>(() => mail.AddRequest("late", new Mail.RequestData()));
        mail.RemoveAllSelfRequests();

        // Assigning the dictionary gives "all", and removing the missing key still gives "-none".
        // The duplicate add throws without a second "+late". The self-sent requests are those with
        // inv false, which includes late because a new RequestData leaves the flag unset.
        Assert.Equal(new[] { "all", "-none", "+late", "-mine", "-late" }, log);
        Assert.Equal(new[] { "inv" }, mail.requests.Keys);
    }

    [Fact]
    public void ATraitIsFoundOrMadeOnceByItsNumberAndTextThatIsNoNumberFails()
    {
        var traits = ConfigAsset.Create<TraitSave>();

        // Text and number lead to the same entry: the first call creates it at level 0 and the
        // later ones find it.
        Assert.Same(traits.FindOrCreate("12"), traits.FindOrCreate(12));
        Assert.Equal(0, traits.FindOrCreate("12").lvl);
        Assert.Throws<FormatException>(() => traits.FindOrCreate("x"));
    }

    [Fact]
    public void AppendingStatisticsAddsCountersAndMedalsButNotTheSurvivalBest()
    {
        var mine = new Stats { score = 10, wins = 1, srvlBest = 50, botKills = 1 };
        var other = new Stats { score = 5, wins = 2, srvlBest = 80, botKills = 3, bmdls = new() { [EBattleMedalTypes.Avenger] = 2 } };

        mine.Append(other);
        mine.Append(other);

        // Two appends give 10 + 5 + 5 = 20 for score, 1 + 2 + 2 = 5 for wins and 1 + 3 + 3 = 7 for
        // bot kills. The survival best stays 50 although the other side has 80.
        Assert.Equal((20L, 5, 50L, 7), (mine.score, mine.wins, mine.srvlBest, mine.botKills));
        Assert.Equal(4, mine.bmdls![EBattleMedalTypes.Avenger]);
    }
}

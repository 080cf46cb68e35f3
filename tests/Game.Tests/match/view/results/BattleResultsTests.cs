/*
 * Checks how BattleResults turns the rewards of a match into parts per currency, statistics,
 * achievements and an attribution event. The constructor creates the channels and data objects,
 * and Make wires them into a component and activates it. A test then sets match counters, delivers
 * rewards through Arrive and raises m_MatchEnd. These two can come in either order, and the
 * results are applied once both are there. Component and test share the same channel objects, so a
 * test writes its inputs and reads the outcome directly on them.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.DataTransfer;
using Fennick.VarnexData;
using Platform.Attribution;
using SOEvents;

namespace Game.Tests.Match.View.Results;

/// <summary>The battle results of a match end: once, in parts per currency, into both statistics, and step by step.</summary>
public sealed class BattleResultsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly LogCapture m_Log = Log.Capture();
    private readonly SOEvent m_MatchEnd = ConfigAsset.Create<SOEvent>("MatchEnd");
    private readonly SOEvent m_MatchStart = ConfigAsset.Create<SOEvent>("MatchStart");
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>("Received");
    private readonly BoolEvent m_ResultsReceived = ConfigAsset.Create<BoolEvent>("ResultsReceived");
    private readonly BoolEvent m_CanAppend = ConfigAsset.Create<BoolEvent>("CanAppend");
    private readonly IntEvent m_MatchType = ConfigAsset.Create<IntEvent>("MatchType");
    private readonly MatchRewardsData m_Rewards;
    private readonly PlayerStatisticsData m_Match = ConfigAsset.Create<PlayerStatisticsData>();
    private readonly PlayerStats m_Battle = Stats("Battle");
    private readonly PlayerStats m_Lifetime = Stats("Lifetime");
    private readonly AchievementTrackingData m_Achievements = ConfigAsset.Create<AchievementTrackingData>();
    private readonly DoubleEventContainer m_Bonuses = ConfigAsset.Create<DoubleEventContainer>();
    private readonly LongEvent[] m_Special = [ConfigAsset.Create<LongEvent>(), ConfigAsset.Create<LongEvent>(), ConfigAsset.Create<LongEvent>()];

    public BattleResultsTests()
    {
        Attribution.current = new Attribution();
        // The asset is created without its load hooks having run, so that the private m_Received
        // channel can be set by reflection first. RunLoadHooks has to come after that, or the
        // hooks would meet an empty field.
        m_Rewards = ConfigAsset.CreateUninitialized(typeof(MatchRewardsData), "Rewards") as MatchRewardsData ?? throw new InvalidOperationException();
        typeof(MatchRewardsData).GetField("m_Received", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(m_Rewards, m_Received);
        m_Rewards.RunLoadHooks();
        foreach (var (field, offset) in new (string, ScoreMaskUtils.MaskOffsets)[]
                 {
                     ("m_BodyShots", ScoreMaskUtils.MaskOffsets.Bodyshots), ("m_HeadShots", ScoreMaskUtils.MaskOffsets.Headshots),
                     ("m_HeadKills", ScoreMaskUtils.MaskOffsets.HeadshotKill), ("m_BodyKills", ScoreMaskUtils.MaskOffsets.BodyshotKill),
                     ("m_MarkKills", ScoreMaskUtils.MaskOffsets.MarkKill), ("m_FastKills", ScoreMaskUtils.MaskOffsets.FastKill),
                     ("m_Spottings", ScoreMaskUtils.MaskOffsets.Spottings), ("m_Assists", ScoreMaskUtils.MaskOffsets.Assists),
                     ("m_Deaths", ScoreMaskUtils.MaskOffsets.Death),
                 })
        {
            // The field is found by its name as a string. Renaming it in PlayerStatisticsData
            // still compiles, but GetField then returns null and the constructor throws.
            typeof(PlayerStatisticsData).GetField(field)!.SetValue(m_Match, ConfigAsset.Create<ScoreMaskEvent>(field));
        }
        // The position decides the meaning: entry 0 is the victory bonus and entry 1 the standard
        // bonus. Swapping them would change the expected parts below.
        m_Bonuses.m_Data = [Double(0.25), Double(0.1)];
        m_CanAppend.value = true;
    }

    public void Dispose()
    {
        // Attribution.current is static and one test sets it to null, so a fresh one is put back
        // for whatever runs next.
        Attribution.current = new Attribution();
        m_Log.Dispose();
        m_Host.Reset();
    }

    /// <summary>
    /// Sits on the same scene object as BattleResults and notes the victory flag of each call, so a
    /// test can check both the value and the number of calls.
    /// </summary>
    private sealed class RecordingSubscriptions : SceneComponent, ISubscriptionBattleRewards
    {
        public List<bool> rechecks { get; } = new();

        public void OnRecheckSubscriptions(bool victory) => rechecks.Add(victory);
    }

    private static DoubleEvent Double(double value)
    {
        var channel = ConfigAsset.Create<DoubleEvent>();
        channel.value = value;
        return channel;
    }

    /// <summary>
    /// Gives the public IntEvent and LongEvent fields a channel of their own, so a counter added to
    /// PlayerStats is covered without a change here. Battle and lifetime statistics get separate
    /// channels, which lets a test see that one moved and the other did not.
    /// </summary>
    private static PlayerStats Stats(string name)
    {
        var stats = ConfigAsset.Create<PlayerStats>(name);
        foreach (var field in typeof(PlayerStats).GetFields())
        {
            if (field.FieldType == typeof(IntEvent))
                field.SetValue(stats, ConfigAsset.Create<IntEvent>(name + field.Name));
            else if (field.FieldType == typeof(LongEvent))
                field.SetValue(stats, ConfigAsset.Create<LongEvent>(name + field.Name));
        }
        return stats;
    }

    private static BattleResults.Result NewResult(string name) => new()
    {
        m_Base = ConfigAsset.Create<LongEvent>(name + "Base"),
        m_MedalBonus = ConfigAsset.Create<LongEvent>(name + "Medal"),
        m_LocationBonus = ConfigAsset.Create<LongEvent>(name + "Location"),
        m_StandardBonus = ConfigAsset.Create<LongEvent>(name + "Standard"),
        m_VictoryBonus = ConfigAsset.Create<LongEvent>(name + "Victory"),
        m_Total = ConfigAsset.Create<LongEvent>(name + "Total"),
    };

    /// <summary>
    /// The holder is inactive while the component is added and its fields are filled, so activation
    /// code does not run against missing channels. Activating it before the assignments are done
    /// would break that. The step then gives the component one frame before the test goes on.
    /// </summary>
    private BattleResults Make(Action<BattleResults>? setup = null)
    {
        var holder = new SceneObject("Results");
        holder.SetActive(false);
        var results = holder.AddComponent<BattleResults>();
        holder.AddComponent<RecordingSubscriptions>();
        results.m_MatchEndEvent = m_MatchEnd;
        results.m_MatchStartEvent = m_MatchStart;
        results.m_PlayerData = m_Match;
        results.m_MatchRewards = m_Rewards;
        results.m_MatchTypeIndex = m_MatchType;
        results.m_ResultsReceived = m_ResultsReceived;
        results.m_CanAppendToPlayerData = m_CanAppend;
        results.m_AchievementTracking = m_Achievements;
        results.m_BattleStats = m_Battle;
        results.m_PlayerStats = m_Lifetime;
        results.m_Bonuses = m_Bonuses;
        results.m_AttributionEventSend = ConfigAsset.Create<AttributionEventSend>("BattleResult");
        results.m_SpecialObjectCurrency = m_Special;
        results.m_Xp = NewResult("Xp");
        results.m_Gold = NewResult("Gold");
        results.m_Diamond = NewResult("Diamond");
        setup?.Invoke(results);
        holder.SetActive(true);
        m_Host.Step();
        return results;
    }

    /// <summary>
    /// The data must be in place before the flag is raised, because raising it is what tells the
    /// listeners to read the data.
    /// </summary>
    private void Arrive(MatchRewardsData.SRewardsData rewards)
    {
        m_Rewards.data = rewards;
        m_Received.value = true;
    }

    private static (long, long, long, long, long, long) Parts(BattleResults.Result r)
        => (r.m_Base.value, r.m_MedalBonus.value, r.m_LocationBonus.value, r.m_StandardBonus.value, r.m_VictoryBonus.value, r.m_Total.value);

    [Fact]
    public void RewardsBeforeTheEndAreAppliedOnceAtTheEndInPartsPerCurrency()
    {
        var results = Make();
        var applied = 0;
        m_ResultsReceived.Register(() => applied++);
        m_Match.m_BodyShots.value = 4;
        m_Match.m_HeadKills.value = 1;

        Arrive(new MatchRewardsData.SRewardsData { xp = 100, medalBonusXp = 20, locationBonusXp = 30, gold = 40, medalBonusGold = 4, winner = true });
        Assert.Equal(0, applied);
        Assert.Equal(0, results.m_Xp.m_Total.value);

        // The second raise must change nothing: the counter stays at 1 and the totals are not
        // added twice. For experience the sum is 100 + 20 + 30 = 150, the standard part 15, the
        // victory part 165 x 0.25 = 41.25, rounded to 41, and the total 206.
        m_MatchEnd.Raise();
        m_MatchEnd.Raise();

        Assert.Equal(1, applied);
        Assert.Equal((100L, 20L, 30L, 15L, 41L, 206L), Parts(results.m_Xp));
        // Gold has no standard bonus: the victory bonus is on the sum, 44 × 0.25 = 11.
        Assert.Equal((40L, 4L, 0L, 0L, 11L, 55L), Parts(results.m_Gold));
        Assert.Equal((0L, 0L, 0L, 0L, 0L, 0L), Parts(results.m_Diamond));
        Assert.Equal((4, 1, 1, 1), (m_Battle.m_Shots.value, m_Battle.m_HeadKills.value, m_Battle.m_Wins.value, m_Lifetime.m_Wins.value));
        Assert.Equal(100, m_Lifetime.m_Score.value);
        Assert.Equal([true], m_Results(results).rechecks);
        var sent = Assert.Single(Attribution.current.tracked);
        Assert.Equal([new("outcomeid", "VICTORY"), new("score", "100")], sent.callbackParameters);
        // Rewards and match counters are emptied once applied, so they cannot be counted again for
        // a later match.
        Assert.Equal(0, m_Rewards.data.xp);
        Assert.Equal(0, m_Match.m_HeadKills.value);
    }

    private static RecordingSubscriptions m_Results(BattleResults results) => results.GetComponent<RecordingSubscriptions>()!;

    [Fact]
    public void AWinWithoutBaseExperienceCountsOnlyInTheLifetimeStatistics()
    {
        var results = Make();
        // Here the end comes first and the rewards complete the pair. With a base of 0 the medal
        // bonus of 50 is not paid out either.
        m_MatchEnd.Raise();
        Arrive(new MatchRewardsData.SRewardsData { xp = 0, winner = true, medalBonusXp = 50 });

        Assert.Equal(0, m_Battle.m_Wins.value);
        Assert.Equal(1, m_Lifetime.m_Wins.value);
        Assert.Equal((0L, 0L, 0L, 0L, 0L, 0L), Parts(results.m_Xp));
        Assert.Equal([new("outcomeid", "VICTORY"), new("score", "0")], Assert.Single(Attribution.current.tracked).callbackParameters);
        // Won without a shot, but with no base experience: no "won without shooting".
        Assert.Equal(1, m_Achievements.Read(EAchievementEvent.OnRatingBattleWon));
        Assert.Equal(0, m_Achievements.Read(EAchievementEvent.OnRatingBattleWonWithoutShooting));
    }

    /// <summary>
    /// The second row separates the rounding rules: 25 x 0.1 = 2.5 becomes 3, where rounding to
    /// even would give 2. The last two rows show that a base of 0 or less yields no parts, whatever
    /// the bonuses are.
    /// </summary>
    [Theory]
    // base, medal, location, standard, victory → standard part, victory part, total
    [InlineData(100, 20, 30, 0.1, 0.25, 15, 41, 206)]
    [InlineData(25, 0, 0, 0.1, 0, 3, 0, 28)]
    [InlineData(0, 50, 10, 0.1, 0.25, 0, 0, 0)]
    [InlineData(-5, 50, 10, 0.1, 0.25, 0, 0, 0)]
    public void BonusesAreRoundedHalfAwayFromZeroAndNeedABase(int baseValue, long medal, long location, double standard, double victory,
        long standardPart, long victoryPart, long total)
    {
        var result = NewResult("R");

        BattleResults.AddBonuses(result, baseValue, medal, location, standard, victory);

        Assert.Equal((standardPart, victoryPart, total), (result.m_StandardBonus.value, result.m_VictoryBonus.value, result.m_Total.value));
        Assert.Equal(baseValue > 0 ? (baseValue, medal, location) : (0L, 0L, 0L), (result.m_Base.value, result.m_MedalBonus.value, result.m_LocationBonus.value));
    }

    /// <summary>
    /// The score of the match is 4 + 3 + 2 = 9 kills, bots included. It replaces a stored 5, leaves
    /// a stored 12 alone, and is ignored for match type 0. The personal best moves although
    /// m_CanAppend is false, which does hold back the lifetime kill counter.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 2, 9)]
    [InlineData(6, 12, 2, 12)]
    [InlineData(0, 5, 2, 5)]
    public void OnlyASurvivalMatchRaisesThePersonalBest(int matchType, long stored, int botKills, long expected)
    {
        m_MatchType.value = matchType;
        m_Lifetime.m_SurvivalPersonalBest.value = stored;
        m_CanAppend.value = false;
        Make();
        m_Match.m_BodyKills.value = 4;
        m_Match.m_HeadKills.value = 3;

        Arrive(new MatchRewardsData.SRewardsData { botKills = botKills });
        m_MatchEnd.Raise();

        Assert.Equal(expected, m_Lifetime.m_SurvivalPersonalBest.value);
        Assert.Equal(0, m_Lifetime.m_BodyKills.value);
    }

    [Fact]
    public void SpecialObjectKillsGoToTheirChannelsAndAnAbsentListChangesNothing()
    {
        Make();
        // Two entries for three channels: they are matched by position, and the channel without an
        // entry stays at 0.
        Arrive(new MatchRewardsData.SRewardsData { specialObjectKills = [3, 1] });
        m_MatchEnd.Raise();
        Assert.Equal([3L, 1L, 0L], m_Special.Select(c => c.value));

        Arrive(new MatchRewardsData.SRewardsData { specialObjectKills = null });
        m_MatchEnd.Raise();
        Assert.Equal([3L, 1L, 0L], m_Special.Select(c => c.value));
    }

    [Fact]
    public void AReplayInTheSameSceneWaitsForItsOwnRewards()
    {
        var results = Make();
        Arrive(new MatchRewardsData.SRewardsData { gold = 30, winner = true });
        m_MatchEnd.Raise();
        Assert.Equal(30, results.m_Gold.m_Total.value - results.m_Gold.m_VictoryBonus.value);

        // The next match starts in the same scene; its end comes before its rewards.
        m_MatchStart.Raise();
        // The start event has ended the first match's round, so this end waits for new rewards and
        // the base stays at 30. The next arrival brings it to 30 + 20 = 50: the parts add up over
        // matches and are not overwritten.
        m_MatchEnd.Raise();
        Assert.Equal(30, results.m_Gold.m_Base.value);

        Arrive(new MatchRewardsData.SRewardsData { gold = 20 });
        Assert.Equal(50, results.m_Gold.m_Base.value);
    }

    [Fact]
    public void AFailingStepIsLoggedAndTheLaterStepsStillRun()
    {
        var results = Make();
        // Sets up two faults at once, a missing standard bonus entry and, on the next line, a null
        // attribution object. Experience then gets no standard part, and its victory part is 10 x
        // 0.25 = 2.5, rounded to 3, for a total of 13.
        m_Bonuses.m_Data = [Double(0.25)];
        Attribution.current = null!;
        m_Match.m_Deaths.value = 2;

        Arrive(new MatchRewardsData.SRewardsData { xp = 10, gold = 10, friendHits = 2, winner = true });
        m_MatchEnd.Raise();

        Assert.True(m_ResultsReceived.value);
        Assert.Equal(0, m_Rewards.data.xp);
        Assert.Equal(0, m_Match.m_Deaths.value);
        Assert.Equal(2, m_Lifetime.m_Deaths.value);
        Assert.Equal(2, m_Achievements.Read(EAchievementEvent.OnAllyHitByPlayer));
        // Without its standard entry the experience has no standard bonus, but still its victory bonus.
        Assert.Equal((10L, 0L, 3L, 13L), (results.m_Xp.m_Base.value, results.m_Xp.m_StandardBonus.value, results.m_Xp.m_VictoryBonus.value, results.m_Xp.m_Total.value));
        // A step that throws must leave its name in the log, as the rest of the results look
        // normal and would not show the failure.
        Assert.Contains(m_Log.Errors, l => l.message.Contains("SendAttribution", StringComparison.Ordinal));
        Assert.Contains(m_Log.Errors, l => l.message.Contains("bonus container", StringComparison.Ordinal));
    }
}

/*
 * Waits for two signals that may come in either order, the match end and the received flag of the
 * reward record, and applies the battle when both are there. AddResults then runs fixed steps that
 * read the shared record and counters: attribution, the battle's own numbers, the lifetime
 * statistics and the achievements, before the reset empties them. The achievement step reads
 * values that the battle step wrote, so the order matters. At the end m_Applied blocks a second
 * run, and two flags tell listeners that the results are ready.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.DataTransfer;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick;

/// <summary>
/// Turns the server's reward record and the player's match counters into the results screen's numbers and the
/// lifetime statistics, once per match: whichever of the match end and the rewards comes second applies them.
/// </summary>
public class BattleResults : SceneComponent
{
    /// <summary>One currency's result of the battle, split into its parts.</summary>
    [Serializable]
    public class Result
    {
        public LongEvent m_Base;
        public LongEvent m_MedalBonus;
        public LongEvent m_LocationBonus;
        public LongEvent m_StandardBonus;
        public LongEvent m_VictoryBonus;
        public LongEvent m_Total;

        public void Reset()
        {
            Set(m_Base, 0);
            Set(m_MedalBonus, 0);
            Set(m_LocationBonus, 0);
            Set(m_StandardBonus, 0);
            Set(m_VictoryBonus, 0);
            Set(m_Total, 0);
        }

        /// <summary>
        /// Channels are optional: one that is not assigned is skipped, so a screen may leave out
        /// parts of the split.
        /// </summary>
        internal static void Set(LongEvent? channel, long value)
        {
            if (channel != null)
                channel.value = value;
        }

        internal static void Add(LongEvent? channel, long amount)
        {
            if (channel != null)
                channel.value += amount;
        }
    }

    /// <summary>
    /// Positions in m_Bonuses. Each battle reads the standard entry, so the container needs at
    /// least two entries, in this order.
    /// </summary>
    private const int k_VictoryBonusIndex = 0;
    private const int k_StandardBonusIndex = 1;
    /// <summary>
    /// Must equal the index that m_MatchTypeIndex holds in a survival match, or the personal best
    /// is not updated.
    /// </summary>
    private const int k_SurvivalMatchType = 6;

    public SOEvent m_MatchEndEvent;
    public PlayerStatisticsData m_PlayerData;
    public MatchRewardsData m_MatchRewards;
    public IntEvent m_MatchTypeIndex;
    public BoolEvent m_ResultsReceived;
    public BoolEvent m_CanAppendToPlayerData;
    public AchievementTrackingData m_AchievementTracking;
    public PlayerStats m_BattleStats;
    public PlayerStats m_PlayerStats;
    public DoubleEventContainer m_Bonuses;
    public AttributionEventSend m_AttributionEventSend;
    public LongEvent[] m_SpecialObjectCurrency = System.Array.Empty<LongEvent>();
    public Result m_Xp = new();
    public Result m_Gold = new();
    public Result m_Diamond = new();

    /// <summary>The last battle as the supply deliveries count it (read by the menu's delivery rewards).</summary>
    public IntEvent? m_DeliveryBattleWins;
    public IntEvent? m_DeliveryBattleDifficulty;

    /// <summary>Raised when a new match begins in this scene: the rewards of the one before no longer count.</summary>
    public SOEvent? m_MatchStartEvent;

    /// <summary>Set once the battle's results are applied: their totals may be added up, once (BattleResultsApply clears it).</summary>
    public BoolEvent? m_CanAddResults;

    [NonSerialized] private ISubscriptionBattleRewards? m_SubscriptionBattleRewards;
    /// <summary>
    /// True from the match end until the reset or the next match start; rewards that arrive earlier
    /// wait for it.
    /// </summary>
    [NonSerialized] private bool m_MatchEndReceived;
    [NonSerialized] private bool m_Applied;
    [NonSerialized] private Action? m_OnMatchEnd;
    [NonSerialized] private Action? m_OnResults;
    [NonSerialized] private Action? m_OnMatchStart;

    // Once applied, the emptied record stays "received" until the next one: a second match end must not count it again.
    public bool canAddResults => m_MatchEndReceived && !m_Applied && m_MatchRewards?.received is { value: true };

    protected override void Start()
    {
        // The delegates are kept in fields so that OnDestroy can remove the same ones. With an
        // unassigned event the assignment is skipped as well, and the field stays null.
        m_MatchEndEvent?.Register(m_OnMatchEnd = OnMatchEnd);
        m_MatchRewards?.received?.Register(m_OnResults = OnMatchResultsReceived);
        m_MatchStartEvent?.Register(m_OnMatchStart = OnMatchStart);
        // The scene's start is a match start: a flag left over from the last match would apply an empty record.
        ClearReceived();
        if (m_ResultsReceived is { value: true })
            m_ResultsReceived.value = false;
        foreach (var channel in m_SpecialObjectCurrency)
            Result.Set(channel, 0);
        m_BattleStats?.Reset();
        m_Xp.Reset();
        m_Gold.Reset();
        m_Diamond.Reset();
        // Looked up on this component's own object; without one, the recheck after the battle is
        // skipped.
        m_SubscriptionBattleRewards = GetComponent<ISubscriptionBattleRewards>();
    }

    protected override void OnDestroy()
    {
        if (m_OnMatchEnd != null)
            m_MatchEndEvent?.Unregister(m_OnMatchEnd);
        if (m_OnResults != null)
            m_MatchRewards?.received?.Unregister(m_OnResults);
        if (m_OnMatchStart != null)
            m_MatchStartEvent?.Unregister(m_OnMatchStart);
    }

    public void OnMatchEnd()
    {
        // Set before the check: if the rewards are already here, this call applies them, else
        // OnMatchResultsReceived does so later.
        m_MatchEndReceived = true;
        if (canAddResults)
            AddResults();
    }

    public void OnMatchResultsReceived()
    {
        // The flag is read again because it is also written to false. Just a true value marks a
        // new record and lifts the block left by the last one.
        if (m_MatchRewards?.received is { value: true })
            m_Applied = false;
        if (canAddResults)
            AddResults();
    }

    private void OnMatchStart()
    {
        // Both fields are cleared before the flag, so a handler run by that write finds no
        // finished match to apply.
        m_MatchEndReceived = false;
        m_Applied = false;
        ClearReceived();
    }

    private void ClearReceived()
    {
        // Writes on a real change from true, so a flag that is already false is left untouched.
        if (m_MatchRewards?.received is { value: true } flag)
            flag.value = false;
    }

    // Each step is guarded: one that fails is logged and the later ones still run, so the match is never left
    // half applied without its reset and flag.
    private void AddResults()
    {
        // Reached after canAddResults, which proves that m_MatchRewards is not null; the steps use
        // it without checking again.
        Step(SendAttribution, nameof(SendAttribution));
        Step(AppendToBattleResults, nameof(AppendToBattleResults));
        Step(AppendToPlayerData, nameof(AppendToPlayerData));
        Step(AppendAchievementEvents, nameof(AppendAchievementEvents));
        // Comes after each step that reads the record or the counters; moved up, the later steps
        // would add emptied values.
        Step(ResetMatchData, nameof(ResetMatchData));
        // Set before the two flags are raised, so a listener that triggers another match end
        // cannot apply the battle twice.
        m_Applied = true;
        Step(() => m_CanAddResults?.SetValue(true), nameof(m_CanAddResults));
        Step(() => m_ResultsReceived?.SetValue(true), nameof(m_ResultsReceived));
    }

    private void Step(Action step, string stepName)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e, this, $"{nameof(BattleResults)}::{nameof(AddResults)} {stepName} failed; the later steps still run");
        }
    }

    private void SendAttribution()
    {
        // The value sent as score is the base XP of the record, without medal, location, standard
        // or victory bonuses.
        ref var rewards = ref m_MatchRewards.data;
        m_AttributionEventSend?.Send(new[]
        {
            new KeyValuePair<string, string>("outcomeid", rewards.winner ? "VICTORY" : "DEFEAT"),
            new KeyValuePair<string, string>("score", rewards.xp.ToString(CultureInfo.InvariantCulture)),
        });
    }

    private void AppendToBattleResults()
    {
        var rewards = m_MatchRewards.data;
        var stats = m_BattleStats;
        var match = m_PlayerData;
        // Missing statistics skip the counters alone; the currency results below are still added.
        if (stats != null && match != null)
        {
            Add(stats.m_Shots, match.GetShotCount());
            Add(stats.m_BodyKills, Value(match.m_BodyKills));
            Add(stats.m_HeadKills, Value(match.m_HeadKills));
            Add(stats.m_Spottings, Value(match.m_Spottings));
            Add(stats.m_Assists, Value(match.m_Assists));
            Add(stats.m_Deaths, Value(match.m_Deaths));
            // A win needs base XP above zero here, while the lifetime win in AppendToPlayerData
            // depends on the outcome alone.
            if (rewards.winner && rewards.xp > 0)
                Add(stats.m_Wins, 1);
            AppendBattleMedals(stats, match);
        }
        // Body, head and bot kills count together: 4, 2 and 3 give 9 for the personal best.
        if (match != null)
            RecheckSurvivalPersonalBest(Value(match.m_BodyKills) + Value(match.m_HeadKills) + rewards.botKills);
        // A defeat gives the modifier 0 without reading the container. The standard modifier is
        // read for either outcome but goes to XP alone; gold and diamonds get 0 for it.
        double victory = rewards.winner ? Bonus(k_VictoryBonusIndex) : 0;
        double standard = Bonus(k_StandardBonusIndex);
        AddBonuses(m_Xp, rewards.xp, rewards.medalBonusXp, rewards.locationBonusXp, standard, victory);
        AddBonuses(m_Gold, rewards.gold, rewards.medalBonusGold, rewards.locationBonusGold, 0, victory);
        AddBonuses(m_Diamond, rewards.diamond, rewards.medalBonusDiamond, rewards.locationBonusDiamond, 0, victory);
        AddSpecialObjectRewards(m_SpecialObjectCurrency, rewards.specialObjectKills);
        // The local match server plays at one difficulty; the backend counts the same battle the same way.
        if (m_DeliveryBattleDifficulty != null)
            m_DeliveryBattleDifficulty.value = 1;
        if (m_DeliveryBattleWins != null)
            m_DeliveryBattleWins.value = rewards.winner ? 1 : 0;
        m_SubscriptionBattleRewards?.OnRecheckSubscriptions(rewards.winner);
    }

    // A container without its two entries is a wiring fault: said, and read as no bonus rather than past its end.
    private double Bonus(int index)
    {
        if (m_Bonuses == null || index >= m_Bonuses.length)
        {
            Log.Error($"{nameof(BattleResults)}::{nameof(Bonus)} the bonus container holds {m_Bonuses?.length ?? 0} entries, entry {index} is needed; no bonus is added", this);
            return 0;
        }
        // An empty entry inside the container counts as no bonus, without an error.
        return m_Bonuses[index]?.value ?? 0;
    }

    private void AppendToPlayerData()
    {
        // A missing permission flag counts as a no, so the lifetime statistics stay as they are
        // unless it is present and true.
        if (m_CanAppendToPlayerData == null || !m_CanAppendToPlayerData.value || m_PlayerStats == null || m_PlayerData == null)
            return;
        var rewards = m_MatchRewards.data;
        var stats = m_PlayerStats;
        var match = m_PlayerData;
        Add(stats.m_HeadShots, Value(match.m_HeadShots));
        Add(stats.m_BodyShots, Value(match.m_BodyShots));
        Add(stats.m_HeadKills, Value(match.m_HeadKills));
        Add(stats.m_BodyKills, Value(match.m_BodyKills));
        Add(stats.m_FastKills, Value(match.m_FastKills));
        Add(stats.m_MarkedKills, Value(match.m_MarkKills));
        Add(stats.m_Spottings, Value(match.m_Spottings));
        Add(stats.m_Assists, Value(match.m_Assists));
        Add(stats.m_Deaths, Value(match.m_Deaths));
        // The lifetime score grows by the base XP, not by the total shown with bonuses.
        if (stats.m_Score != null)
            stats.m_Score.value += rewards.xp;
        Add(rewards.winner ? stats.m_Wins : stats.m_Losses, 1);
        AppendBattleMedals(stats, match);
    }

    private void AppendAchievementEvents()
    {
        if (m_AchievementTracking == null)
            return;
        var rewards = m_MatchRewards.data;
        if (rewards.winner)
        {
            m_AchievementTracking.Append(EAchievementEvent.OnRatingBattleWon, 1);
            // Depends on AppendToBattleResults, which fills the shots and the base XP read here.
            // The XP condition keeps a win that earned nothing from counting.
            if (Value(m_BattleStats?.m_Shots) == 0 && (m_Xp.m_Base?.value ?? 0) > 0)
                m_AchievementTracking.Append(EAchievementEvent.OnRatingBattleWonWithoutShooting, 1);
        }
        // The amount is the number from the record, so 3 injured enemies advance the tracking by 3
        // in one call.
        if (rewards.enemiesInjured > 0)
            m_AchievementTracking.Append(EAchievementEvent.OnEnemyInjured, rewards.enemiesInjured);
        if (rewards.friendHits > 0)
            m_AchievementTracking.Append(EAchievementEvent.OnAllyHitByPlayer, rewards.friendHits);
    }

    private void ResetMatchData()
    {
        m_PlayerData?.Reset();
        m_MatchRewards?.data.Reset();
        // The next rewards must wait for a match end of their own.
        m_MatchEndReceived = false;
    }

    /// <summary>
    /// Shared by the battle's statistics and the lifetime ones, so both get the same medal scores
    /// from one match.
    /// </summary>
    public static void AppendBattleMedals(PlayerStats stats, PlayerStatisticsData results)
    {
        foreach (var (type, score) in results.battleMedalScores)
            stats.AppendBattleMedalScore(type, score);
    }

    private void RecheckSurvivalPersonalBest(int totalKills)
    {
        if (m_MatchTypeIndex == null || m_MatchTypeIndex.value != k_SurvivalMatchType || m_PlayerStats?.m_SurvivalPersonalBest is not { } best)
            return;
        // Keeps the higher number: a best of 12 stays after a battle with 9 kills and becomes 15
        // after one with 15.
        best.value = System.Math.Max(best.value, totalKills);
    }

    /// <summary>
    /// Adds one currency's battle to its channels. Values are added to what the channels hold, so
    /// they must be zeroed beforehand, as Start does.
    /// </summary>
    public static void AddBonuses(Result result, int baseValue, long medalBonus, long locationBonus, double standardBonusModifier, double victoryBonusModifier)
    {
        // Without a positive base nothing is added, not even the medal and location bonuses.
        if (baseValue <= 0)
            return;
        // The parts are summed as long and cut to int; a sum beyond the int range wraps without an
        // exception.
        int sum = unchecked((int)(medalBonus + baseValue + locationBonus));
        var (standard, victory) = Common.GetBonusRound(sum, standardBonusModifier, victoryBonusModifier);
        Result.Add(result.m_Base, baseValue);
        Result.Add(result.m_MedalBonus, medalBonus);
        Result.Add(result.m_LocationBonus, locationBonus);
        Result.Add(result.m_StandardBonus, standard);
        Result.Add(result.m_VictoryBonus, victory);
        // With base 100, medal 20 and location 30 the sum is 150; if the rounding gave 15 standard
        // and 30 victory, the total grows by 195.
        Result.Add(result.m_Total, standard + sum + victory);
    }

    public static void AddSpecialObjectRewards(LongEvent[] result, int[]? matchRewards)
    {
        if (matchRewards == null || result == null)
            return;
        // Pairs channel and amount by position up to the shorter array: with 3 channels and 2
        // amounts the third channel is unchanged.
        for (int i = 0; i < System.Math.Min(result.Length, matchRewards.Length); i++)
            Result.Add(result[i], matchRewards[i]);
    }

    /// <summary>
    /// A counter that is not assigned reads as 0, so sums work without a check at each call.
    /// </summary>
    private static int Value(ScoreMaskEvent? counter) => counter != null ? counter.value : 0;

    private static int Value(IntEvent? counter) => counter != null ? counter.value : 0;

    private static void Add(IntEvent? counter, int amount)
    {
        if (counter != null)
            counter.value += amount;
    }
}

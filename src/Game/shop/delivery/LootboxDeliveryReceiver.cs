/*
 * Publishes what the last battle is worth when the component starts, then carries it out in one of
 * two ways. For boxes it asks the backend for the updated slots, and the answer replaces the local
 * slot data. For a shortening it waits for the apply event and then moves the end of the running
 * delivery. Both kinds share the m_RewardDisplay channel, and the two m_HasBox flags tell which
 * one it holds.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// Turns the last battle into delivery rewards, by the rule the backend applies to the match result: new boxes in
/// free slots, or, with no slot free and a delivery running, that delivery shortened.
/// </summary>
public class LootboxDeliveryReceiver : SceneComponent
{
    [SerializeField] private LootboxDeliveryData? m_LootboxDeliveryData;
    [SerializeField] private MetaObjectContainer? m_LootboxReduction;
    [SerializeField] private SOEvents.IntEvent? m_BattleDifficulty;
    [SerializeField] private SOEvents.IntEvent? m_BattleWins;
    [SerializeField] private SOEvents.BoolEvent? m_HasBoxReward;
    [SerializeField] private SOEvents.BoolEvent? m_HasBoxTimeReductionReward;
    [SerializeField] private SOEvents.BoolEvent? m_RewardUpdateInProgress;
    [SerializeField] private SOEvent? m_RecheckDelivery;
    [SerializeField] private SOEvent? m_ApplyDeliveryRewards;
    /// <summary>
    /// Holds a number of boxes or a time in milliseconds, depending on which reward flag is true.
    /// </summary>
    [SerializeField] private SOEvents.LongEvent? m_RewardDisplay;
    [SerializeField] private SOEvents.LongEvent? m_EndTimestamp;
    [SerializeField] private SOEvents.IntEvent? m_DailyPassCount;
    [SerializeField] private EnumValue m_ReductionTime = new();

    [NonSerialized] private Action? m_OnApply;
    [NonSerialized] private Action<Dictionary<int, LootboxDeliveryRewardData>?>? m_OnSupply;

    protected override void Start()
    {
        m_ApplyDeliveryRewards?.Register(m_OnApply = ApplyDeliveryRewards);
        GenerateDeliveryRewardDisplay();
    }

    protected override void OnDestroy()
    {
        if (m_OnApply != null)
            m_ApplyDeliveryRewards?.Unregister(m_OnApply);
    }

    public void GenerateDeliveryRewardDisplay()
    {
        Set(m_RewardUpdateInProgress, false);
        int difficulty = m_BattleDifficulty?.value ?? 0;
        int wins = m_BattleWins?.value ?? 0;
        // Without a win, a difficulty or slot data both flags are cleared; the displayed amount
        // keeps its old value, so readers must check the flags first.
        if (difficulty <= 0 || wins == 0 || m_LootboxDeliveryData == null)
        {
            Set(m_HasBoxReward, false);
            Set(m_HasBoxTimeReductionReward, false);
            return;
        }
        var (amount, boxes, running) = Reward(m_LootboxDeliveryData.remainingSlots, m_LootboxDeliveryData.GetRunning() != null, wins,
            Reduction(difficulty), m_DailyPassCount?.value ?? 0);
        if (m_RewardDisplay != null)
            m_RewardDisplay.value = amount;
        // The two conditions exclude each other, so at most one flag becomes true. With no free
        // slot and nothing running the amount is 0 and both are false.
        Set(m_HasBoxTimeReductionReward, amount > 0 && running && boxes <= 0);
        Set(m_HasBoxReward, amount > 0 && (!running || boxes > 0));
        if (m_HasBoxReward is not { value: true })
            return;
        // Stays true until OnUpdatedSupplyReceived clears it, which marks the time in which the
        // local slots may lag behind the backend.
        Set(m_RewardUpdateInProgress, true);
        VarnexGetSupply.Send(m_OnSupply ??= OnUpdatedSupplyReceived);
    }

    /// <summary>The boxes the battle brings, or with none and a delivery running, the shortening in ms.</summary>
    public static (long amount, int boxes, bool running) Reward(int freeSlots, bool running, int wins, long reduction, int dailyPassCount)
    {
        // One box per win, limited by the free slots: 3 wins with 2 free slots bring 2 boxes, and
        // the third win brings nothing.
        int boxes = System.Math.Min(freeSlots, wins);
        long amount = boxes;
        // Each win and each daily pass counted is worth one reduction. With 600,000 ms, 3 wins and
        // a pass count of 2 this is 1,200,000 + 1,800,000 = 3,000,000 ms.
        if (running && boxes <= 0)
            amount = reduction * dailyPassCount + wins * reduction;
        return (amount, boxes, running);
    }

    public void OnUpdatedSupplyReceived(Dictionary<int, LootboxDeliveryRewardData>? slots)
    {
        Set(m_RewardUpdateInProgress, false);
        // A null answer is treated as no slots and empties the local data. Listeners are told only
        // afterwards, so they read the new slots.
        m_LootboxDeliveryData?.Initialize(slots ?? new Dictionary<int, LootboxDeliveryRewardData>());
        m_RecheckDelivery?.Raise();
    }

    /// <summary>Shown at once; the backend made the same change to the stored delivery when it took the match result.</summary>
    public void ApplyDeliveryRewards()
    {
        // Raising the event does nothing unless a shortening was earned and a delivery with an end
        // still runs.
        if (m_HasBoxTimeReductionReward is not { value: true } || m_LootboxDeliveryData?.GetRunning() is not { end: long end } running)
            return;
        // An end of 10,000,000 with 3,000,000 ms earned becomes 7,000,000. The result may lie in
        // the past, which makes the delivery claimable.
        long shortened = end - (m_RewardDisplay?.value ?? 0);
        running.end = shortened;
        // The record and the channel must agree: the countdown reads the channel, while a recheck
        // reads the record.
        if (m_EndTimestamp != null)
            m_EndTimestamp.value = shortened;
        // Uses up the reward, so raising the apply event again subtracts 0.
        if (m_RewardDisplay != null)
            m_RewardDisplay.value = 0;
    }

    private long Reduction(int difficulty)
    {
        // Difficulties count from 1 and entries from 0, so difficulty 1 reads entry 0. The caller
        // has already turned away values below 1, which keeps the index from being negative.
        int index = difficulty - 1;
        var entry = m_LootboxReduction != null && index < m_LootboxReduction.length ? m_LootboxReduction[index] : null;
        // A missing entry is logged and yields a reduction of 0, so the battle then shortens
        // nothing.
        if (entry == null)
            Log.Error($"{nameof(LootboxDeliveryReceiver)}::{nameof(Reduction)} no reduction entry for difficulty {difficulty}", this);
        return entry?.Get(m_ReductionTime) is LongValue value ? value.value : 0;
    }

    private static void Set(SOEvents.BoolEvent? channel, bool value)
    {
        if (channel != null)
            channel.value = value;
    }
}

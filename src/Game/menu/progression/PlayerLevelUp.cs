/*
 * Runs the level-up as a sequence of steps held in m_ElapsedTime and m_LevelupInProgress. A change
 * that satisfies CanLevelUp restarts the timer; when the delay has passed, StartLevelUp has the
 * four builders on this object fill one RewardData. OnCurrencyRewardClaim, reached by the claim or
 * directly when no currency was granted, sends the reward and requests the item popups.
 * RecheckLevelupEnd waits until no builder is pending, then raises the rank and may start the next
 * countdown.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>
/// Raises the player's rank when the experience reaches the next level: waits a delay, builds the level's reward, shows
/// the currency popup, sends "lvlup" once it is claimed, shows the item popups and ends when every share is claimed.
/// The level-up is optimistic: the command carries the expected change that the backend confirms or rolls back.
/// </summary>
public class PlayerLevelUp : SceneComponent
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Gold = new();
        public EnumValue m_Diamond = new();
        public EnumValue m_ItemType = new();
        public EnumValue m_NationSelectOrder = new();
        public EnumValue m_Order = new();
    }

    [SerializeField] private LongEvent? m_TotalXp;
    [SerializeField] private LongEvent? m_RequiredXp;
    [SerializeField] private LongEvent? m_CurrentXp;
    [SerializeField] private BoolEvent? m_DelayLevelUp;
    [SerializeField] private float m_LevelUpDelay;
    [SerializeField] private SOEvent? m_ClaimCurrencyReward;
    [SerializeField] private RewardDataEvent? m_CurrentReward;
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private SOEvent? m_OnLevelUp;
    [SerializeField] private SOEvent? m_RequestToCreateItemPopups;
    [SerializeField] private SOEvent? m_RequestToCreateCurrencyPopup;
    [SerializeField] private BoolEvent? m_LevelupInProgress;
    [SerializeField] private BoolEvent? m_PlayerDocReceived;
    [SerializeField] private SOEvent? m_ForceCheckLevelUp;
    [SerializeField] private MetaObjectContainer? m_LevelupData;
    [SerializeField] private EnumValues m_MetaEnums = new();
    [SerializeField] private EnumValue m_NationEnumValue = new();

    private NationRewardCreate? m_NationReward;
    private ItemRewardCreate? m_ItemReward;
    private CurrencyRewardCreate? m_CurrencyReward;
    private ForcedItemRewardCreate? m_ForcedItemReward;
    private float m_ElapsedTime;
    private bool m_RequiredXpReceived;

    /// <summary>
    /// Zero starts a countdown, and a value at or above the delay means none is running.
    /// </summary>
    public bool counting => m_ElapsedTime < m_LevelUpDelay;

    protected override void Awake()
    {
        m_NationReward = GetComponent<NationRewardCreate>();
        m_ItemReward = GetComponent<ItemRewardCreate>();
        m_CurrencyReward = GetComponent<CurrencyRewardCreate>();
        m_ForcedItemReward = GetComponent<ForcedItemRewardCreate>();
        if (m_NationReward == null || m_ItemReward == null || m_CurrencyReward == null || m_ForcedItemReward == null)
            Log.Error($"PlayerLevelUp::Awake {name} lacks one of its four reward builders", this);
        // Starts out idle: with a delay of 2 the timer stands at 3, so Update does not count until
        // something resets it.
        m_ElapsedTime = m_LevelUpDelay + 1f;
        // A positive requirement counts as received, since it may have been set before this object
        // subscribed.
        m_RequiredXpReceived = (m_RequiredXp?.value ?? 0) > 0;
        m_RequiredXp?.Register(OnRequiredXpReceived);
        m_ClaimCurrencyReward?.Register(OnCurrencyRewardClaim);
        m_ForceCheckLevelUp?.Register(ForceCheckLevelUp);
        m_DelayLevelUp?.Register(OnXpChange);
        m_TotalXp?.Register(OnXpChange);
        m_PlayerDocReceived?.Register(OnPlayerDocReceived);
        // Covers experience that had already reached the requirement before the subscriptions
        // above.
        if (CanLevelUp())
            m_ElapsedTime = 0f;
    }

    protected override void OnDestroy()
    {
        m_RequiredXp?.Unregister(OnRequiredXpReceived);
        m_ClaimCurrencyReward?.Unregister(OnCurrencyRewardClaim);
        m_ForceCheckLevelUp?.Unregister(ForceCheckLevelUp);
        m_DelayLevelUp?.Unregister(OnXpChange);
        m_TotalXp?.Unregister(OnXpChange);
        m_PlayerDocReceived?.Unregister(OnPlayerDocReceived);
    }

    private int rank => m_Rank?.value ?? 0;

    // The menu's figures before the document are its defaults (rank 0, none of 0 experience needed), not the player's.
    private bool CanLevelUp()
        => (m_TotalXp?.value ?? 0) >= (m_RequiredXp?.value ?? 0)
           && m_DelayLevelUp is not { value: true }
           && m_LevelupInProgress is not { value: true }
           && m_PlayerDocReceived is not { value: false }
           && m_RequiredXpReceived;

    private void OnXpChange()
    {
        // Also restarts a countdown that is already running, so the delay is measured from the
        // latest change.
        if (CanLevelUp())
            m_ElapsedTime = 0f;
    }

    private void OnRequiredXpReceived()
    {
        m_RequiredXpReceived = true;
        OnXpChange();
    }

    // a level-up under way is dropped; the document's rank and experience come first
    private void OnPlayerDocReceived()
    {
        if (m_PlayerDocReceived is not { value: true })
            return;
        // CanLevelUp now stays false until m_RequiredXp is raised again, so no level-up starts
        // from the requirement known before the document.
        m_RequiredXpReceived = false;
        if (m_LevelupInProgress != null)
            m_LevelupInProgress.value = false;
    }

    private void ForceCheckLevelUp()
    {
        if (!CanLevelUp())
            return;
        // Ends a running countdown, so that Update does not start the same level-up again.
        m_ElapsedTime = m_LevelUpDelay;
        StartLevelUp();
    }

    protected override void Update()
    {
        // The start is checked before the end, so a level that grants nothing can start and finish
        // within one frame.
        RecheckLevelupStart();
        RecheckLevelupEnd();
    }

    private void RecheckLevelupStart()
    {
        if (m_ElapsedTime >= m_LevelUpDelay)
            return;
        m_ElapsedTime += Time.deltaTime;
        // the figures may have changed while it counted (a document came)
        if (m_LevelUpDelay <= m_ElapsedTime && CanLevelUp())
            StartLevelUp();
    }

    private void RecheckLevelupEnd()
    {
        // A missing builder counts as not pending. All four must be done, because a level can fill
        // several shares at once.
        if (m_CurrencyReward is { hasReward: true } || m_ItemReward is { hasReward: true }
            || m_NationReward is { hasReward: true } || m_ForcedItemReward is { hasReward: true })
            return;
        if (m_LevelupInProgress is not { value: true })
            return;
        if (m_CurrentXp != null)
            m_CurrentXp.value = 0;
        // The rank rises only here, so while the level-up runs rank + 1 is the level being
        // reached, as CurrencyRewardCreate also assumes.
        if (m_Rank != null)
            m_Rank.value = rank + 1;
        // Must be cleared before the next check, because CanLevelUp refuses while it is set.
        // Experience that also covers the next level then starts another countdown.
        m_LevelupInProgress.value = false;
        if (CanLevelUp())
            m_ElapsedTime = 0f;
    }

    private bool CheckAndHandleLastMetaLevel()
    {
        // With 10 entries, rank 8 may still reach entry 9, while rank 9 is the last. A missing or
        // empty table also ends here for ranks from 0 up, which is why StartLevelUp can use
        // m_LevelupData without a null test.
        if (rank < (m_LevelupData?.length ?? 0) - 1)
            return false;
        // unchanged, it raises nothing: the display is full and no new countdown starts from it
        m_CurrentXp?.SetUniqueValue(m_RequiredXp?.value ?? 0);
        return true;
    }

    private void StartLevelUp()
    {
        if (m_DelayLevelUp is { value: true })
            return;
        if (CheckAndHandleLastMetaLevel())
            return;
        var level = m_LevelupData![rank + 1];
        // a level whose values cannot be read is not started, rather than stalling half-way
        if (level == null || !ReadCurrencyRewardMeta(level, out long gold, out long diamond)
            || !ReadNationUnlockOrderRewardMeta(level, out int itemType, out int nationSelectOrder, out int order)
            || m_ForcedItemReward == null || !m_ForcedItemReward.CanRead(level)
            || m_CurrencyReward == null || m_NationReward == null || m_ItemReward == null)
        {
            Log.Error($"PlayerLevelUp::StartLevelUp level {rank + 1} of {m_LevelupData.name} cannot be read; no level-up", this);
            return;
        }
        // Set before the event and the builders, so that a change of experience raised by them
        // cannot start a second level-up.
        if (m_LevelupInProgress != null)
            m_LevelupInProgress.value = true;
        m_OnLevelUp?.Raise();
        var reward = new RewardData();

        // Each builder is reset before it writes, which also removes shares left pending by a
        // level-up that a document dropped.
        m_CurrencyReward.RestoreInitialState();
        m_CurrencyReward.CreateRewardInDictionary(reward, gold, diamond);

        m_NationReward.RestoreInitialState();
        m_ItemReward.RestoreInitialState();
        // A negative item type means the level names no ordered item or nation, and both shares
        // stay empty.
        if (itemType >= 0)
        {
            if (itemType == m_NationEnumValue.value)
                m_NationReward.CreateRewardInDictionary(reward, itemType, order);
            else
                m_ItemReward.CreateRewardInDictionary(reward, itemType, nationSelectOrder, order);
        }

        // The reset must come before the increase below, which it would otherwise wipe out. Two
        // forced items and one ordered item give a count of 3, so three claims are needed; the
        // ordered item's own flag falls with a single claim.
        m_ForcedItemReward.RestoreInitialState();
        m_ForcedItemReward.CreateRewardInDictionary(reward, level);
        // the ordered item has a popup of its own too
        if (m_ItemReward.hasReward)
            m_ForcedItemReward.ArtificiallyIncreaseRewardCount();

        // Stored before the popup request, because OnCurrencyRewardClaim goes on only if it finds
        // a reward here.
        if (m_CurrentReward != null)
            m_CurrentReward.value = reward;
        CreateOrClaimCurrencyPopup();
    }

    private void CreateOrClaimCurrencyPopup()
    {
        // Without a currency share there is no popup to claim, so the sequence moves on at once.
        if (m_CurrencyReward is { hasReward: true })
            m_RequestToCreateCurrencyPopup?.Raise();
        else
            OnCurrencyRewardClaim();
    }

    private void OnCurrencyRewardClaim()
    {
        // The reward is set to null at the end of this method, so a repeated claim sends nothing a
        // second time.
        if (m_CurrentReward?.value is not { } reward)
            return;
        VarnexLevelUp.Send(reward);
        m_NationReward?.CreateRewardToClaim();
        // Raised while m_CurrentReward still holds the reward, since its listeners may read the
        // items from it; clearing it must stay last.
        m_RequestToCreateItemPopups?.Raise();
        m_CurrentReward.value = null!;
    }

    private bool ReadCurrencyRewardMeta(MetaObject level, out long gold, out long diamond)
    {
        bool read = TryLong(level, m_MetaEnums.m_Gold, out gold);
        // The &= operator calls TryLong even after a failed read, so both out values are assigned
        // on each path.
        read &= TryLong(level, m_MetaEnums.m_Diamond, out diamond);
        return read;
    }

    private bool ReadNationUnlockOrderRewardMeta(MetaObject level, out int itemType, out int nationSelectOrder, out int order)
    {
        bool read = TryInt(level, m_MetaEnums.m_ItemType, out itemType);
        read &= TryInt(level, m_MetaEnums.m_NationSelectOrder, out nationSelectOrder);
        read &= TryInt(level, m_MetaEnums.m_Order, out order);
        return read;
    }

    private static bool TryLong(MetaObject level, EnumValue key, out long value)
    {
        // Only a LongValue is accepted; a number stored as another type fails, and StartLevelUp
        // then refuses the level.
        if (level.Get(key) is LongValue read)
        {
            value = read.value;
            return true;
        }
        value = 0;
        return false;
    }

    private static bool TryInt(MetaObject level, EnumValue key, out int value)
    {
        if (level.Get(key) is IntValue read)
        {
            value = read.value;
            return true;
        }
        // The false result is what separates an unreadable value from a stored 0, which is a valid
        // place in an unlock order.
        value = 0;
        return false;
    }
}

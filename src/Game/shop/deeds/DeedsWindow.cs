using System.Globalization;
using Engine;
using SOEvents;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The deeds window: one card per slot with the reward and reshuffle price of the player's rank, and the time
/// left in the period. When the period is over it asks for a new set; after a failed generation it asks again
/// once its retry pause has passed, not every frame.
/// </summary>
public class DeedsWindow : SceneComponent
{
    [SerializeField] private DeedsData? m_DeedsData;
    [SerializeField] private MetaObjectContainer? m_DeedTypes;
    [SerializeField] private MetaObjectContainer? m_DeedTiers;
    [SerializeField] private MetaObjectContainer? m_GoldTaskDaily;
    [SerializeField] private MetaObjectContainer? m_DiamondTaskDaily;
    [SerializeField] private MetaObjectContainer? m_DiamondDaily;
    [SerializeField] private SOEvents.IntEvent? m_Rank;
    [SerializeField] private SOEvents.LongEvent? m_TimeLeft;
    [SerializeField] private SOEvents.BoolEvent? m_UpdateInProgress;
    [SerializeField] private SOEvent? m_GenerateData;
    [SerializeField] private EnumValue? m_MinValue;
    [SerializeField] private EnumValue? m_Type;
    [SerializeField] private EnumValue? m_Phrase;
    [SerializeField] private EnumValue? m_Count;
    [SerializeField] private DeedsCard?[] m_DeedCards = Array.Empty<DeedsCard?>();
    [SerializeField] private int m_DeedCardsLength;
    [SerializeField] private long m_MinShufflePrice;
    [SerializeField] private SOEvents.BoolEvent? m_GenerationFailed;
    [SerializeField] private float m_RetryDelaySeconds = 10f;

    private Action? m_OnData;
    private Action? m_OnFailed;
    private Action<Deeds?>? m_OnNewDeed;
    private float m_NextGenerateAt;

    public IReadOnlyList<DeedsCard?> cards => m_DeedCards;

    public long minShufflePrice => m_MinShufflePrice;

    protected override void Start()
    {
        m_UpdateInProgress?.Register(m_OnData ??= OnDeedsData);
        m_Rank?.Register(m_OnData ??= OnDeedsData);
        m_GenerationFailed?.Register(m_OnFailed ??= OnGenerationFailed);
        OnDeedsData();
    }

    /// <summary>The next request for a new set waits the retry pause from now.</summary>
    private void OnGenerationFailed()
    {
        if (m_GenerationFailed is { value: true })
            m_NextGenerateAt = Engine.Time.unscaledTime + m_RetryDelaySeconds;
    }

    protected override void OnDestroy()
    {
        if (m_OnFailed != null)
            m_GenerationFailed?.Unregister(m_OnFailed);
        if (m_OnData == null)
            return;
        m_UpdateInProgress?.Unregister(m_OnData);
        m_Rank?.Unregister(m_OnData);
    }

    public void OnDeedsData()
    {
        if (m_UpdateInProgress is { value: true })
            return;
        m_DeedCards = GetComponentsInChildren<DeedsCard>(true);
        m_DeedCardsLength = m_DeedCards.Length;
        m_MinShufflePrice = GetMinimumReward(m_DiamondDaily) ?? 0;
        UpdateDeeds();
    }

    public void UpdateDeeds()
    {
        if (m_DeedsData?.m_Data == null)
        {
            Log.Error("Deed data is invalid", this);
            if (m_UpdateInProgress != null)
                m_UpdateInProgress.value = true;
            return;
        }
        foreach (var (key, slot) in m_DeedsData.m_Data)
            UpdateDeed(key, slot);
    }

    public void UpdateDeed(int key, Deeds.DeedSlotData deed)
    {
        ArgumentNullException.ThrowIfNull(deed);
        if (key < 0 || key >= m_DeedCardsLength || m_DeedCards[key] is not { } card)
        {
            Log.Error("Received a deed with an invalid slot key or incorrectly setup cards", this);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}:{1}, {2}:{3}", "Length", m_DeedCardsLength, "Key", key), this);
            return;
        }
        var type = m_DeedTypes?.Find(deed.id.ToString(CultureInfo.InvariantCulture));
        var rewardType = (EDeedsReward)(Read(type, m_Type) is IntValue t ? t.value : -1);
        var phrase = Read(type, m_Phrase) is PhraseIdValue p ? p.value : null;
        int target = DeedsUpdate.Target(m_DeedTiers, m_Count, deed);
        long? minimum = rewardType switch
        {
            EDeedsReward.Box => 1,
            EDeedsReward.Gold => GetMinimumReward(m_GoldTaskDaily),
            _ => GetMinimumReward(m_DiamondTaskDaily),
        };
        if (type == null || target == int.MaxValue || minimum == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "DeedsWindow::UpdateDeed the deed {0} of tier {1} has no type, tier or reward for rank {2}; its card is left as it was",
                deed.id, deed.tier, m_Rank?.value ?? 0), this);
            return;
        }
        long reward = rewardType == EDeedsReward.Box ? 1 : minimum.Value * (deed.tier + 1);
        long cost = m_MinShufflePrice * System.Math.Clamp(deed.shfl, 0, 1);
        card.SetData(key, deed, rewardType, phrase, target, reward, cost, m_OnNewDeed ??= OnNewDeed);
    }

    /// <summary>
    /// A value of the deed: on its meta object, or on its first tier entry when the meta object holds the tier list
    /// (the content keeps one meta object per deed, found by its id in both tables).
    /// </summary>
    public static Value? Read(MetaObject? deed, EnumValue? key)
    {
        if (deed == null || key == null)
            return null;
        return deed.Get(key) ?? (deed.value is MetaContainer tiers ? tiers[0]?.Get(key) : null);
    }

    /// <summary>The answer to a reshuffle: each slot replaces the stored one and repaints its card.</summary>
    public void OnNewDeed(Deeds? deeds)
    {
        if (deeds?.slots == null || m_DeedsData == null)
            return;
        foreach (var (key, slot) in deeds.slots)
        {
            m_DeedsData.m_Data[key] = slot;
            UpdateDeed(key, slot);
        }
    }

    /// <summary>The table's minimum at the player's rank; a rank the table does not reach has none.</summary>
    public long? GetMinimumReward(MetaObjectContainer? container)
    {
        int rank = m_Rank?.value ?? 0;
        if (container == null || m_MinValue == null || rank < 0 || rank >= container.length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DeedsWindow::GetMinimumReward no daily value for rank {0} in {1}", rank, container?.name ?? "no table"), this);
            return null;
        }
        return container[rank]?.Get(m_MinValue) is LongValue value ? value.value : null;
    }

    protected override void Update()
    {
        if (m_UpdateInProgress is { value: true } || m_DeedsData == null)
            return;
        long left = m_DeedsData.m_EndTimeStamp - Utils.Time.GetCurrentTimeMillis();
        if (left <= 0)
        {
            if (Engine.Time.unscaledTime < m_NextGenerateAt)
                return;
            m_NextGenerateAt = Engine.Time.unscaledTime + m_RetryDelaySeconds;
            m_GenerateData?.Raise();
            return;
        }
        if (m_TimeLeft != null)
            m_TimeLeft.value = left;
    }
}

/*
 * Tracks the selected consumable and publishes its tier, its progress bounds and whether a tier-up
 * is due. OnConsumableChange moves the listeners to the new entry and then runs the three handlers
 * by hand. OnTier sets the bounds and the next-tier flag, OnPurchasedCount compares the total with
 * them and sets the entry's own flag, and OnTierupFlag passes that flag on to the button's
 * channel. Tierup relies on both flags before it raises the tier and sends the claim.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>The selected consumable's progress to its next tier ("8/15") and the tier-up button.</summary>
public class ConsumableTierup : SceneComponent
{
    [SerializeField] private ConsumableDataEvent m_CurrentConsumable;
    [SerializeField] private MetaObjectContainerContainer m_TierMeta;
    [SerializeField] private LongEvent m_MinCount;
    [SerializeField] private LongEvent m_MaxCount;
    [SerializeField] private LongEvent m_CurrentCount;
    [SerializeField] private SOEvent m_SetInstantly;
    [SerializeField] private Text? m_ProgressDisplay;
    [SerializeField] private IntEvent m_SelectedConsumableTier;
    [SerializeField] private IntEvent m_SelectedConsumableNextTier;
    [SerializeField] private BoolEvent m_TierupAvailable;
    [SerializeField] private BoolEvent m_HasNextTierup;
    [SerializeField] private BoolEvent m_HasTiers;
    [SerializeField] private EnumValue m_CountEnum = new();

    [NonSerialized] private ConsumableData? m_Current;
    [NonSerialized] private MetaContainer? m_CurrentMeta;
    [NonSerialized] private int m_CurrentTier = -1;
    [NonSerialized] private Action? m_OnConsumable;
    [NonSerialized] private Action<int>? m_OnTier;
    [NonSerialized] private Action<long>? m_OnPurchased;
    [NonSerialized] private Action<bool>? m_OnFlag;

    private Action onConsumable => m_OnConsumable ??= OnConsumableChange;
    private Action<int> onTier => m_OnTier ??= OnTier;
    private Action<long> onPurchased => m_OnPurchased ??= OnPurchasedCount;
    private Action<bool> onFlag => m_OnFlag ??= OnTierupFlag;

    /// <summary>
    /// 0 without a tier list, which OnTier then treats as having no next tier.
    /// </summary>
    private int rows => m_CurrentMeta?.lenght ?? 0;

    private bool hasNext => m_HasNextTierup != null && m_HasNextTierup.value;

    protected override void OnEnable()
    {
        m_CurrentConsumable?.Register(onConsumable);
        OnConsumableChange();
    }

    protected override void OnDisable()
    {
        m_CurrentConsumable?.Unregister(onConsumable);
        Unlisten();
        // Forgetting the entry lets the next OnEnable get past the same-entry check and register
        // its listeners again.
        m_Current = null;
    }

    /// <summary>Bound to the tier-up button: raises the tier locally (prices, effect and progress follow) and claims it.</summary>
    public void Tierup()
    {
        if (m_Current == null || m_TierupAvailable == null || !m_TierupAvailable.value || !hasNext)
            return;
        m_Current.m_Tier.value += 1;
        VarnexTierupConsumable.Send(m_Current.id, m_Current.type);
    }

    private void OnConsumableChange()
    {
        var entry = m_CurrentConsumable?.value;
        // An empty selection keeps the former entry, and the same entry again is skipped so its
        // listeners are not added twice.
        if (entry == null || ReferenceEquals(entry, m_Current))
            return;
        // Must come before m_Current is replaced, since Unlisten works on the entry stored there.
        Unlisten();
        m_CurrentTier = -1;
        m_Current = entry;
        var list = m_TierMeta != null && (int)entry.type < m_TierMeta.length ? m_TierMeta[(int)entry.type] : null;
        m_CurrentMeta = list?.Find(entry.id)?.value as MetaContainer;
        if (m_CurrentMeta == null)
            Log.Error($"ConsumableTierup::OnConsumableChange {entry.id} has no tier list", this);
        m_HasTiers?.SetValue(rows > 1);
        entry.m_Tier.RegisterListener(onTier);
        entry.m_PurchasedCount.RegisterListener(onPurchased);
        entry.m_TierupAvailable.RegisterListener(onFlag);
        // The tier goes first because OnPurchasedCount reads the bounds and the next-tier flag
        // that OnTier sets.
        OnTier(entry.m_Tier.value);
        OnPurchasedCount(entry.m_PurchasedCount.value);
        OnTierupFlag(entry.m_TierupAvailable.value);
        // Raised last, when the new entry's values are all in place.
        m_SetInstantly?.Raise();
    }

    private void Unlisten()
    {
        if (m_Current == null)
            return;
        m_Current.m_Tier.UnregisterListener(onTier);
        m_Current.m_PurchasedCount.UnregisterListener(onPurchased);
        m_Current.m_TierupAvailable.UnregisterListener(onFlag);
    }

    private void OnTier(int tier)
    {
        if (m_Current == null)
            return;
        m_CurrentTier = tier;
        m_SelectedConsumableTier?.SetValue(tier);
        // With 5 rows, tier 3 gives next 4 and there is more to reach; tier 4 gives 4 again, which
        // marks the last tier. With no rows next is -1, which also means none.
        int next = System.Math.Min(tier + 1, rows - 1);
        m_SelectedConsumableNextTier?.SetValue(next);
        bool more = tier != next && next >= 0;
        m_HasNextTierup?.SetValue(more);
        if (m_ProgressDisplay != null)
            m_ProgressDisplay.enabled = more;
        if (!more)
        {
            // At the last tier nothing can be due, whatever the purchased total.
            m_Current.m_TierupAvailable.value = false;
            return;
        }
        m_MinCount?.SetValue(0);
        m_MaxCount?.SetValue(1);
        m_CurrentCount?.SetValue(0);
        // The rows hold running totals: the next tier's need is the upper bound and the present
        // tier's the lower. A need that can't be read comes out as 0.
        ConsumableUtils.TryGetValueFromTierMeta(ConsumableUtils.GetTierMeta(m_CurrentMeta, next), m_CountEnum, out long max);
        ConsumableUtils.TryGetValueFromTierMeta(ConsumableUtils.GetTierMeta(m_CurrentMeta, tier), m_CountEnum, out long min);
        m_MaxCount?.SetValue(max);
        m_MinCount?.SetValue(min);
        OnPurchasedCount(m_Current.m_PurchasedCount.value);
    }

    private void OnPurchasedCount(long purchased)
    {
        if (m_Current == null)
            return;
        m_CurrentCount?.SetValue(purchased);
        long max = m_MaxCount?.value ?? 0;
        long min = m_MinCount?.value ?? 0;
        // Compares full totals, while the text below counts from the present tier. With bounds 10
        // and 25, a total of 18 shows "8/15" and the tier-up is due at 25.
        m_Current.m_TierupAvailable.value = purchased >= max && hasNext;
        if (m_ProgressDisplay != null)
            m_ProgressDisplay.text = string.Concat((purchased - min).ToString(CultureInfo.CurrentCulture), "/", (max - min).ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// The entry's flag can also be set elsewhere, as in RecheckConsumableTierup, so the channel
    /// follows the flag and not this class's own sums.
    /// </summary>
    private void OnTierupFlag(bool available) => m_TierupAvailable?.SetValue(available);
}

/*
 * Drives the detail view of the selected consumable and the purchase of its packs.
 * OnSelectedConsumable finds the entry's configuration, sets the phrases, sprites and sold-out
 * flag, caches the price and tier tables, then listens to the entry's tier. OnTierChange reads the
 * packs of that tier into the buy displays and m_BuyCounts and rewrites the effect text. TryBuy
 * relies on that state: it pays through the pack's display, adds the stored pack size to the
 * entry, rechecks the tier-up and sends the command. The static helpers hold no state, and
 * CamouflageIcon and SetSprite also serve the rows.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;
using SOEvents.UI;
using OfferState = Varnex.Context.Offer.State;

namespace Fennick.Consumable;

/// <summary>
/// The selected consumable: name, icon, effect text of its tier and its three packs; a pack bought is counted and
/// paid here and sent with the change the backend must answer.
/// </summary>
public class ConsumablesPreview : SceneComponent
{
    /// <summary>
    /// Bounds the pack buttons, the pack rows read per tier and the length of m_BuyCounts, so the
    /// three have to change together.
    /// </summary>
    public const int PackCount = 3;

    [Serializable]
    public class BuyUI
    {
        public BuyableDisplay? m_Display;
        public Text? m_Count;
    }

    [Serializable]
    public class UIValues
    {
        public Image? m_Icon;
        public Image? m_CamouflageIcon;
        public Text? m_ItemName;
        public Text? m_ItemEffect;
        public BuyUI[] m_Buy = Array.Empty<BuyUI>();
    }

    [Serializable]
    public class Boost
    {
        public EnumValue m_Value = new();
        public EnumValue m_Duration = new();
    }

    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Icon = new();
        public EnumValue m_ItemName = new();
        public EnumValue m_Effect = new();
        public EnumValue m_DiamondCost = new();
        public EnumValue m_GoldCost = new();
        public EnumValue m_Count = new();
        public EnumValue m_CamouflageIcon = new();
        public EnumValue m_RequiredToTierup = new();
        public EnumValue m_LiveopType = new();
        public Boost[] m_Boosts = Array.Empty<Boost>();
    }

    [SerializeField] private ConsumableDataEvent m_SelectedConsumable;
    [SerializeField] private VarnexOfferDataContainer m_LiveOpOffers;
    [SerializeField] private MetaObjectContainerContainer m_BaseMeta;
    [SerializeField] private MetaObjectContainerContainer m_TierMeta;
    [SerializeField] private MetaObjectContainer m_ConsumablePrices;
    [SerializeField] private MetaObjectContainer m_CamouflageTypes;
    [SerializeField] private MetaObjectContainer m_LocationTypes;
    [SerializeField] private BoolEvent m_PreventRefillSend;
    [SerializeField] private BoolEvent m_SelectedItemSoldOut;
    [SerializeField] private BoolEvent m_RequestAdvancedAnimations;
    [SerializeField] private BoolEvent m_UseAdvancedAnimations;
    [SerializeField] private UIValues m_UIValues = new();
    [SerializeField] private EnumValues m_EnumValues = new();

    [NonSerialized] private ConsumableData? m_ActiveConsumable;
    /// <summary>
    /// Indexed by tier, then by pack: the row for tier 2, pack 1 is entry 1 of the container at
    /// entry 2.
    /// </summary>
    [NonSerialized] private MetaContainer? m_ActiveConsumablePrice;
    /// <summary>
    /// Rows by tier for the selected consumable; they hold the boost values of the effect text and
    /// are also passed to the tier-up check.
    /// </summary>
    [NonSerialized] private MetaContainer? m_ActiveTierMeta;
    [NonSerialized] private AssetReferenceValue? m_CamouflageSpriteValue;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private PhraseId? m_EffectPhrase;
    [NonSerialized] private ELiveOpType m_LiveopType;
    /// <summary>
    /// Written by OnTierChange and read by TryBuy, so the amount credited is the pack size last
    /// read and not a number parsed from the label.
    /// </summary>
    [NonSerialized] private readonly long[] m_BuyCounts = new long[PackCount];
    [NonSerialized] private Action? m_OnSelected;
    [NonSerialized] private Action? m_OnName;
    [NonSerialized] private Action? m_OnEffect;
    [NonSerialized] private Action<int>? m_OnTier;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnIcon;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnCamouflageIcon;

    private Action onSelected => m_OnSelected ??= OnSelectedConsumable;
    private Action onName => m_OnName ??= WriteName;
    private Action onEffect => m_OnEffect ??= WriteEffect;
    private Action<int> onTier => m_OnTier ??= OnTierChange;
    private Action<ContentHandle<Sprite>> onIcon => m_OnIcon ??= h => SetSprite(m_UIValues.m_Icon, h);
    private Action<ContentHandle<Sprite>> onCamouflageIcon => m_OnCamouflageIcon ??= h => SetSprite(m_UIValues.m_CamouflageIcon, h);

    public ConsumableData? activeConsumable => m_ActiveConsumable;

    public ELiveOpType liveopType => m_LiveopType;

    /// <summary>The pack sizes of the tier shown.</summary>
    public IReadOnlyList<long> buyCounts => m_BuyCounts;

    protected override void OnEnable()
    {
        m_SelectedConsumable?.Register(onSelected);
        OnSelectedConsumable();
    }

    protected override void OnDisable()
    {
        m_SelectedConsumable?.Unregister(onSelected);
        m_ActiveConsumable?.m_Tier.UnregisterListener(onTier);
        // With no active entry, TryBuy and WriteEffect return early. The effect phrase stays
        // registered while the view is disabled, so WriteEffect can still be called then.
        m_ActiveConsumable = null;
    }

    protected override void OnDestroy()
    {
        // Phrases and sprites are kept through a disable and let go here, unlike the tier
        // listener, which OnDisable removes.
        PhraseId.UnassignAndUnregister(ref m_NamePhrase, onName);
        PhraseId.UnassignAndUnregister(ref m_EffectPhrase, onEffect);
        m_SpriteValue?.Release(onIcon);
        m_CamouflageSpriteValue?.Release(onCamouflageIcon);
    }

    /// <summary>Bound to the pack buttons 0, 1 and 2.</summary>
    public void TryBuy(int index)
    {
        var entry = m_ActiveConsumable;
        if (entry == null || index < 0 || index >= PackCount || index >= m_UIValues.m_Buy.Length || m_UIValues.m_Buy[index]?.m_Display is not { } display)
            return;
        // The price is taken before the payment and goes into the delta, so the command carries
        // the currency and cost the display gave for this purchase.
        var (currency, cost) = display.GetCost();
        // The sold-out flag is tested first, so a sold-out item never reaches the display's TryBuy
        // and no payment is tried.
        if ((m_SelectedItemSoldOut != null && m_SelectedItemSoldOut.value) || !display.TryBuy())
            return;
        long count = m_BuyCounts[index];
        // Both counts rise by the pack size: with 5 owned, 10 purchased and a pack of 25, they
        // become 30 and 35. This comes before the tier-up check, which receives the entry with its
        // new counts.
        entry.m_Count.value += count;
        entry.m_PurchasedCount.value += count;
        var delta = new VarnexConsumableDelta(Tuple.Create(currency, cost), entry.type, entry.id, count);
        // The same delta object goes to the tier-up check and then into the purchase command, so
        // keep the check ahead of the send.
        ConsumableUtils.RecheckConsumableTierup(entry, delta, m_PreventRefillSend, m_ActiveTierMeta, m_EnumValues.m_RequiredToTierup);
        ConsumableUtils.SendPurchaseConsumableCommand(entry, delta, m_LiveopType, index);
        // Buying camouflage asks for advanced animations when that setting exists and is off;
        // other types leave the request alone.
        if (entry.type == EConsumableType.camo && m_UseAdvancedAnimations != null && !m_UseAdvancedAnimations.value)
            m_RequestAdvancedAnimations?.SetUniqueValue(true);
    }

    /// <summary>
    /// No offer of the event counts as sold out: the backend would refuse the sale anyway. The backend state alone
    /// decides, not the end time.
    /// </summary>
    public static bool IsSoldOut(VarnexOfferDataContainer? offers, ELiveOpType liveop, long now)
    {
        // Consumables outside live events do not depend on offers, so a missing offer container
        // cannot make them sold out.
        if (liveop == ELiveOpType.None)
            return false;
        var offer = offers?.data?.FirstOrDefault(o => o != null && o.type == liveop);
        if (offer == null)
        {
            Log.Warning($"ConsumablesPreview::IsSoldOut no offer of the live event {liveop}; its consumables are sold out");
            return true;
        }
        // The state is brought up to date for the given time before it is read; a state other than
        // Running counts as sold out.
        offer.UpdateRunning(now);
        return offer.state != OfferState.Running;
    }

    private void OnSelectedConsumable()
    {
        var selected = m_SelectedConsumable?.value;
        // The listener must leave the old entry before the field is overwritten, or a later tier
        // change of that entry would redraw this view.
        m_ActiveConsumable?.m_Tier.UnregisterListener(onTier);
        m_ActiveConsumable = selected;
        if (selected == null)
            return;
        const string owner = nameof(ConsumablesPreview);
        var list = m_BaseMeta != null && (int)selected.type < m_BaseMeta.length ? m_BaseMeta[(int)selected.type] : null;
        // This position also picks the camouflage type and the tier table below, so those lists
        // must keep the order of the base list. Prices are found by id instead.
        int index = list?.IndexOf(selected.id) ?? -1;
        var meta = index >= 0 ? list![index] : null;
        if (meta == null)
        {
            Log.Error($"{owner}::OnSelectedConsumable {selected.id} is not in the {selected.type} list", this);
            return;
        }
        PhraseId? name = null, effect = null;
        AssetReferenceValue? icon = null;
        int liveop = 0;
        try
        {
            // A failing read skips the reads after it: if the effect is missing, the name is kept,
            // the icon stays null and liveop stays 0. The view then goes on with those values.
            name = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_EnumValues.m_ItemName, owner, "name");
            effect = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_EnumValues.m_Effect, owner, "effect");
            icon = Value.ReadValue(meta, m_EnumValues.m_Icon, owner, "icon");
            liveop = Value.ReadValue<IntValue, int>(meta, m_EnumValues.m_LiveopType, owner, "liveop");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{owner}::OnSelectedConsumable {selected.id}: {e.Message}", this);
        }
        PhraseId.AssignAndRegister(ref m_NamePhrase, name, onName, true, false);
        PhraseId.AssignAndRegister(ref m_EffectPhrase, effect, onEffect, true, false);
        // The effect text is not written here, since it needs the tier table; OnTierChange writes
        // it once that is cached.
        WriteName();
        AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, onIcon, true);

        m_LiveopType = (ELiveOpType)liveop;
        // Worked out at selection and published on the channel; TryBuy reads the channel and does
        // not look at the offer again.
        m_SelectedItemSoldOut?.SetUniqueValue(IsSoldOut(m_LiveOpOffers, m_LiveopType, ConsumableUtils.Now()));

        bool camouflage = selected.type == EConsumableType.camo;
        m_UIValues.m_CamouflageIcon?.sceneObject.SetActive(camouflage);
        if (camouflage)
            AssetReferenceValue.AssignAndLoad(ref m_CamouflageSpriteValue, CamouflageIcon(m_CamouflageTypes, m_LocationTypes, index, m_EnumValues.m_CamouflageIcon, out _), onCamouflageIcon, true);

        var tiers = m_TierMeta != null && (int)selected.type < m_TierMeta.length ? m_TierMeta[(int)selected.type] : null;
        m_ActiveTierMeta = tiers != null && index < tiers.length ? tiers[index]?.value as MetaContainer : null;
        m_ActiveConsumablePrice = m_ConsumablePrices?.Find(selected.id)?.value as MetaContainer;
        // Registered after both tables are cached, because OnTierChange reads them. The direct
        // call below fills the view for the current tier without waiting for a change.
        selected.m_Tier.RegisterListener(onTier);
        OnTierChange(selected.m_Tier.value);
    }

    /// <summary>
    /// The camouflage icon of the base-list entry at <paramref name="index"/>: its camouflage type names a location,
    /// whose type holds the icon. None when either is missing (logged).
    /// </summary>
    public static AssetReferenceValue? CamouflageIcon(MetaObjectContainer? camouflageTypes, MetaObjectContainer? locationTypes, int index, EnumValue iconEnum, out int location)
    {
        // Stays -1 when the camouflage type is missing or names no location, so the caller can
        // tell that from a real position.
        location = -1;
        const string owner = nameof(ConsumablesPreview);
        var camouflage = camouflageTypes != null && index >= 0 && index < camouflageTypes.length ? camouflageTypes[index] : null;
        // The same enum value is used on both lists with different content: in a camouflage type
        // it gives an integer, in a location type the icon. Index 3 holding location 2 therefore
        // returns the icon of location type 2.
        if (camouflage?.Get(iconEnum) is not IntValue locationValue)
        {
            Log.Error($"{owner}::CamouflageIcon camouflage type {index} names no location");
            return null;
        }
        // Set before the location type is checked, so the caller gets the number even when null is
        // returned; the row needs it to recognise the universal location.
        location = locationValue.value;
        var locationType = locationTypes != null && location >= 0 && location < locationTypes.length ? locationTypes[location] : null;
        if (locationType == null)
        {
            Log.Error($"{owner}::CamouflageIcon there is no location type {location}");
            return null;
        }
        return locationType.Get(iconEnum) as AssetReferenceValue;
    }

    private void OnTierChange(int tier)
    {
        if (m_ActiveConsumablePrice == null || m_ActiveTierMeta == null)
            return;
        if (m_ActiveConsumablePrice[tier] is not MetaContainer packs)
        {
            Log.Error($"ConsumablesPreview::OnTierChange {m_ActiveConsumable?.id} has no packs for tier {tier}", this);
            return;
        }
        const string owner = nameof(ConsumablesPreview);
        for (int p = 0; p < PackCount; p++)
        {
            if (packs[p] is not EnumLinkedContainer row)
            {
                Log.Error($"{owner}::OnTierChange {m_ActiveConsumable?.id} tier {tier} has no pack {p}", this);
                // A missing pack is logged and skipped, so the other packs are still filled.
                continue;
            }
            try
            {
                // All three values are read before one is used, so a failing read changes neither
                // the display nor the stored size of this pack, and the two stay in step.
                long diamond = Value.ReadValue<LongValue, long>(row, m_EnumValues.m_DiamondCost, owner, "diamond");
                long gold = Value.ReadValue<LongValue, long>(row, m_EnumValues.m_GoldCost, owner, "gold");
                long count = Value.ReadValue<LongValue, long>(row, m_EnumValues.m_Count, owner, "count");
                // A layout with fewer buy slots than packs gives null here; the size is still
                // stored, and TryBuy refuses an index without a slot.
                var ui = p < m_UIValues.m_Buy.Length ? m_UIValues.m_Buy[p] : null;
                ui?.m_Display?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
                if (ui?.m_Count is { } text)
                    text.text = Game.Utils.Common.FormatString(text.GetComponent<BaseFormat>(), count.ToString(CultureInfo.CurrentCulture));
                m_BuyCounts[p] = count;
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"{owner}::OnTierChange {m_ActiveConsumable?.id} tier {tier} pack {p}: {e.Message}", this);
            }
        }
        WriteEffect();
    }

    /// <summary>The effect phrase with each boost's duration and value of the current tier, in that order.</summary>
    public static string FormatEffect(string format, EnumLinkedContainer? row, Boost[] boosts)
    {
        // Two arguments per boost, duration first: with two boosts, {0} and {1} are the duration
        // and value of the first, {2} and {3} those of the second. Translated phrases depend on
        // this order.
        var arguments = new object?[boosts.Length * 2];
        for (int j = 0; j < boosts.Length; j++)
        {
            // A missing row or value leaves a null argument, which string.Format writes as empty
            // text.
            arguments[2 * j] = row?.Get(boosts[j].m_Duration)?.GetValue();
            arguments[2 * j + 1] = row?.Get(boosts[j].m_Value)?.GetValue();
        }
        try
        {
            // Throws when the phrase is malformed or uses a number past the last argument, such as
            // {4} with two boosts; the phrase is then shown unformatted. Arguments the phrase does
            // not use are no error.
            return string.Format(CultureInfo.CurrentCulture, format, arguments);
        }
        catch (FormatException)
        {
            Log.Error($"ConsumablesPreview::FormatEffect \"{format}\" is not a format of {arguments.Length} boost values");
            return format;
        }
    }

    private void WriteName()
    {
        if (m_UIValues.m_ItemName != null)
            m_UIValues.m_ItemName.text = m_NamePhrase?.phrase ?? string.Empty;
    }

    private void WriteEffect()
    {
        if (m_UIValues.m_ItemEffect == null || m_ActiveConsumable == null)
            return;
        // The row is looked up on each write, so a change of phrase and a change of tier both give
        // text for the current tier. Content of another kind counts as no row.
        var row = m_ActiveTierMeta?[m_ActiveConsumable.m_Tier.value] as EnumLinkedContainer;
        m_UIValues.m_ItemEffect.text = FormatEffect(m_EffectPhrase?.phrase ?? string.Empty, row, m_EnumValues.m_Boosts);
    }

    /// <summary>A finished icon load shown on its image.</summary>
    internal static void SetSprite(Image? image, ContentHandle<Sprite> handle)
    {
        // A load that ends without a sprite leaves the image as it was.
        if (image != null && handle.Result != null)
            image.sprite = handle.Result;
    }
}

/*
 * Builds the badges for a pack in SetBaseItem and fills in their figures in SetTierForItem. Badges
 * load asynchronously, so each entry joins m_Data before its display exists, and the tier is
 * remembered for displays that arrive later. Changing the pack id clears the list, which is also
 * how a late badge learns that it is no longer wanted.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The event bonus badges of a diamond pack: one per live event whose bonus a purchase of the pack would be credited,
/// showing the bonus of the pack's current tier.
/// </summary>
public class VarnexOfferBonusPurchase : SceneComponent
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_CurrencyType = new();
        public EnumValue m_CurrencyDisplayAdress = new();
        public EnumValue m_Bonus = new();
    }

    [Serializable]
    public class DisplayData
    {
        public ELiveOpType m_Type;
        public VarnexOfferSingleBonusPurchaseDisplay? m_Display;
        /// <summary>
        /// The pack's bonuses for this event, indexed by tier; null when none are configured.
        /// </summary>
        public MetaContainer? m_Meta;
    }

    [SerializeField] private VarnexOfferDataContainer? m_Offers;
    [SerializeField] private MetaObjectContainerContainer? m_BonusMeta;
    [SerializeField] private MetaObjectContainer? m_CurrencyDisplaysMeta;
    [SerializeField] private SceneObject? m_Parent;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private readonly List<DisplayData> m_Data = new();
    /// <summary>
    /// Kept because the tier may be set before the badges have loaded; Instantiated applies it
    /// again.
    /// </summary>
    [NonSerialized] private int m_Tier;
    [NonSerialized] private string? m_Id;

    public IReadOnlyList<DisplayData> badges => m_Data;

    /// <summary>
    /// The one rule for an event's pack bonus, shared by these badges, the purchase resolution and the backend:
    /// the event runs, is allowed and its content is downloaded.
    /// </summary>
    public static bool GrantsBonus(VarnexOfferData offer, long now)
    {
        // Must come first, so that isPrepared is read after the running state was brought up to
        // the given time.
        offer.UpdateRunning(now);
        return offer.isPrepared;
    }

    public void SetBaseItem(string id)
    {
        // The same id keeps its badges, so events that start or end meanwhile show only after a
        // different id is set.
        if (string.Equals(id, m_Id, StringComparison.Ordinal))
            return;
        m_Id = id;
        foreach (var entry in m_Data)
        {
            // Only loaded badges exist to be destroyed; those still loading are destroyed in
            // Instantiated.
            if (entry.m_Display != null)
                SceneObject.Destroy(entry.m_Display.sceneObject);
        }
        m_Data.Clear();
        // One time for the whole loop, so the offers are judged at the same moment.
        long now = VarnexOfferClock.Now();
        var events = new List<ELiveOpType>();
        foreach (var offer in m_Offers?.data ?? System.Array.Empty<VarnexOfferData>())
        {
            if (offer != null && GrantsBonus(offer, now))
                events.Add(offer.type);
        }
        m_Parent?.SetActive(events.Count > 0);
        foreach (var type in events)
            CreateBadge(type, id);
    }

    private void CreateBadge(ELiveOpType type, string id)
    {
        int index = (int)type;
        // The event type's number picks the bonus table and the pack id picks the entry in it; a
        // number outside the container gives no table.
        var bonuses = m_BonusMeta != null && index >= 0 && index < m_BonusMeta.length ? m_BonusMeta[index] : null;
        var entry = new DisplayData { m_Type = type, m_Meta = bonuses?.Find(id)?.value as MetaContainer };
        m_Data.Add(entry);
        // The currency is read from tier 0 and used for the badge whatever tier is shown later.
        if (entry.m_Meta?[0] is not { } first || first.Get(m_Enums.m_CurrencyType) is not IntValue currency)
        {
            Log.Error($"VarnexOfferBonusPurchase::SetBaseItem the {type} event has no bonus for {id}", this);
            return;
        }
        // The displays are keyed by the currency's number as text, so currency 7 is looked up as
        // "7".
        var display = m_CurrencyDisplaysMeta?.Find(currency.value.ToString(CultureInfo.InvariantCulture));
        var key = display?.Get(m_Enums.m_CurrencyDisplayAdress) is DynamicValue<string> address ? address.value : null;
        if (string.IsNullOrEmpty(key))
            return;
        AddressableUtils.InstantiateAsync(key, handle => Instantiated(entry, handle), m_Parent?.transform);
    }

    private void Instantiated(DisplayData entry, ContentHandle<SceneObject> handle)
    {
        if (!handle.IsValid() || handle.Result is not { } badge)
            return;
        // Entries are compared by reference, so a new entry for the same event type does not pass
        // for the old one.
        if (!m_Data.Contains(entry))
        {
            // the pack was renamed while the badge loaded: it belongs to no entry any more
            SceneObject.Destroy(badge);
            return;
        }
        entry.m_Display = badge.GetComponent<VarnexOfferSingleBonusPurchaseDisplay>();
        // Earlier calls skipped this entry because it had no display yet, so the remembered tier
        // is applied now.
        SetTierForItem(m_Tier);
    }

    public void SetTierForItem(int tier)
    {
        m_Tier = tier;
        foreach (var entry in m_Data)
        {
            if (entry.m_Display == null)
                continue;
            // A tier without a bonus value leaves the figure shown before.
            if (entry.m_Meta?[tier]?.Get(m_Enums.m_Bonus) is LongValue bonus)
                entry.m_Display.SetBonus(bonus.value);
        }
    }
}

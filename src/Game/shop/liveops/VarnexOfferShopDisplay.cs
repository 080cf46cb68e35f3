/*
 * Builds the shop from the item list stored at the event type's number. Setup passes each list
 * entry through Read, collects the results in m_ItemsByType and gives group i to display i, hiding
 * displays without items. It is started by Awake when an offer is already present, or by SetData
 * while the shop is active. Setup can run repeatedly, since it clears the groups first.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// An event shop: reads its event's item list, groups the items by item type and hands each group to that type's
/// display. Being shown marks the offer shown, so the shop does not also open by itself.
/// </summary>
public class VarnexOfferShopDisplay : VarnexOfferSingleDisplay
{
    /// <summary>
    /// Sets both the size of m_ItemsByType and the accepted item types, 0 to 6. The position in
    /// m_ItemDisplays is the same number, so the displays must be assigned in item type order.
    /// </summary>
    public const int ItemTypes = 7;

    [Serializable]
    public class EnumValues
    {
        public EnumValue m_ItemId = new();
        public EnumValue m_ItemType = new();
        public EnumValue m_CurrencyType = new();
        public EnumValue m_Amount = new();
        public EnumValue m_Cost = new();
    }

    [SerializeField] private BoolEvent? m_OnSetupComplete;
    [SerializeField] private MetaObjectContainerContainer? m_OfferShopItemsData;
    [SerializeField] private VarnexOfferItemTypeDisplay?[] m_ItemDisplays = System.Array.Empty<VarnexOfferItemTypeDisplay?>();
    [SerializeField] private EnumValues m_Enums = new();

    /// <summary>
    /// A null entry means no item of that type was read, which is what hides its display in Setup.
    /// </summary>
    [NonSerialized] private List<VarnexOfferItemData>?[] m_ItemsByType = new List<VarnexOfferItemData>?[ItemTypes];

    protected override void Awake()
    {
        m_ItemsByType = new List<VarnexOfferItemData>?[ItemTypes];
        // The offer can be there before Awake, because SetData on an inactive shop skips Setup.
        if (m_Data != null)
            Setup(m_Data.type);
    }

    protected override void OnEnable()
    {
        if (m_Data != null)
            m_Data.wasShown = true;
    }

    public override void SetData(VarnexOfferData offer)
    {
        base.SetData(offer);
        // An inactive shop is not on screen, so the offer must not count as shown yet; OnEnable
        // marks it once the shop appears.
        if (!isActiveAndEnabled)
            return;
        offer.wasShown = true;
        Setup(offer.type);
    }

    private void Setup(ELiveOpType type)
    {
        // Without this, a second Setup would append to the previous lists and show items twice.
        for (int i = 0; i < m_ItemsByType.Length; i++)
            m_ItemsByType[i] = null;
        int index = (int)type;
        // A negative or too large type, or a missing container, gives no list: type 5 with 5 lists
        // (0 to 4) leaves the shop without items instead of failing.
        var list = m_OfferShopItemsData != null && index >= 0 && index < m_OfferShopItemsData.length ? m_OfferShopItemsData[index] : null;
        foreach (var meta in list?.data ?? System.Array.Empty<MetaObject>())
        {
            // The index stays within the array because Read lets only types 0 to 6 through.
            if (meta != null && Read(meta, type) is { } item)
                (m_ItemsByType[(int)item.m_ItemType] ??= new List<VarnexOfferItemData>()).Add(item);
        }
        for (int i = 0; i < ItemTypes; i++)
        {
            // Fewer displays than types are accepted: with 4 assigned, items of types 4 to 6 are
            // read but not shown.
            var display = i < m_ItemDisplays.Length ? m_ItemDisplays[i] : null;
            if (display == null)
                continue;
            display.sceneObject.SetActive(m_ItemsByType[i] != null);
            if (m_ItemsByType[i] is { } items)
                display.InitialiseItems(items);
        }
        // Also set when no list or item was found, so listeners hear of the end of an empty setup
        // too.
        if (m_OnSetupComplete != null)
            m_OnSetupComplete.value = true;
    }

    // A list entry that does not read is left out with its reason, never shown with a made-up price.
    private VarnexOfferItemData? Read(MetaObject meta, ELiveOpType type)
    {
        const string owner = nameof(VarnexOfferShopDisplay);
        try
        {
            int itemType = Value.ReadValue<IntValue, int>(meta, m_Enums.m_ItemType, owner, "itemType");
            // Thrown to reach the catch below, which logs and skips this one entry: an item type
            // of 7 costs the shop that item, while the remaining entries still load.
            if (itemType < 0 || itemType >= ItemTypes)
                throw new InvalidOperationException($"item type {itemType} is out of range");
            // Only the amount has a fallback, 1 when it is no integer value. Id, currency and cost
            // go through Value.ReadValue, whose InvalidOperationException drops the entry.
            return new VarnexOfferItemData
            {
                m_Id = Value.ReadValue<StringValue, string>(meta, m_Enums.m_ItemId, owner, "itemId"),
                m_ItemType = (EItemType)itemType,
                m_Currency = (ECurrencyType)Value.ReadValue<IntValue, int>(meta, m_Enums.m_CurrencyType, owner, "currencyType"),
                m_OfferType = type,
                m_Amount = meta.Get(m_Enums.m_Amount) is IntValue amount ? amount.value : 1,
                m_Cost = Value.ReadValue<LongValue, long>(meta, m_Enums.m_Cost, owner, "cost"),
            };
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"VarnexOfferShopDisplay::Setup the {type} shop entry {meta.name} is left out: {e.Message}", this);
            return null;
        }
    }
}

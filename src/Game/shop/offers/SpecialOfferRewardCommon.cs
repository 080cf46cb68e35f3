/*
 * Fills a row from one offer entry. SetData hides the areas and images, then takes one of two
 * paths. A currency type of 0 or more shows the icon and the amount written in the entry itself.
 * Otherwise the entry's reward id leads to a details record, whose own id finds the item in the
 * container of its consumable type and whose amount is picked by the player's tier. A consumable
 * that cannot be resolved is logged and its areas stay hidden.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>A currency or consumable reward row: the amount with the currency's icon, or the consumable's amount at the player's tier.</summary>
public class SpecialOfferRewardCommon : SpecialOfferReward
{
    [Serializable]
    public class Enums
    {
        /// <summary>
        /// The first four keys are read from the offer's entry; m_ConsumableDetailsID and
        /// m_Ammounts are read from the details record.
        /// </summary>
        public EnumValue m_CurrencyType = new();
        public EnumValue m_CurrencyAmmount = new();
        public EnumValue m_ConsumableType = new();
        public EnumValue m_ConsumableRewardID = new();
        public EnumValue m_ConsumableDetailsID = new();
        /// <summary>
        /// Indexed by tier, so the order of the keys is the order of the tiers.
        /// </summary>
        public EnumValue[] m_Ammounts = System.Array.Empty<EnumValue>();
    }

    [SerializeField] private MetaObjectContainer? m_OfferRewardDetails;
    [SerializeField] private ConsumableStates? m_ConsumableStates;
    /// <summary>
    /// Indexed by consumable type. An item's position in its container is also the index given to
    /// m_ConsumableStates, so both must keep the same order.
    /// </summary>
    [SerializeField] private MetaObjectContainer?[] m_ConsumableItems = System.Array.Empty<MetaObjectContainer?>();
    [SerializeField] private SceneObject? m_RewardArea;
    [SerializeField] private SceneObject? m_RewardWithIconArea;
    [SerializeField] private SceneObject? m_RewardCounterArea;
    [SerializeField] private SceneObject? m_Icon;
    [SerializeField] private SceneObject? m_Image;
    [SerializeField] private Text? m_CurrencyAmmount;
    [SerializeField] private Text? m_ConsumableAmmount;
    [SerializeField] private string m_StringFormat = "x{0}";
    [SerializeField] private Enums m_Enums = new();

    public long amount { get; private set; }

    public override void SetData(EnumLinkedContainer entry)
    {
        Show(m_RewardArea, false);
        Show(m_RewardWithIconArea, false);
        Show(m_RewardCounterArea, false);
        foreach (var image in m_ImageObjects)
            Show(image?.sceneObject, false);
        // The default of -1 means the entry holds no currency, because 0 is itself a valid
        // currency index.
        int currency = OfferRewardEntries.Int(entry, m_Enums.m_CurrencyType, -1);
        if (currency >= 0)
        {
            amount = OfferRewardEntries.Long(entry, m_Enums.m_CurrencyAmmount, 0);
            Show(m_Image, true);
            SetIndex(m_Icon, currency);
            SetIndex(m_Image, currency);
            m_TypeIndex = currency;
            if (currency < m_ImageObjects.Length)
                Show(m_ImageObjects[currency]?.sceneObject, true);
            if (m_CurrencyAmmount != null)
                m_CurrencyAmmount.text = amount.ToString(CultureInfo.InvariantCulture);
            Show(m_RewardWithIconArea, true);
            return;
        }
        int type = OfferRewardEntries.Int(entry, m_Enums.m_ConsumableType, -1);
        var details = m_OfferRewardDetails?.Find(OfferRewardEntries.Name(OfferRewardEntries.Int(entry, m_Enums.m_ConsumableRewardID, 0)));
        var items = type >= 0 && type < m_ConsumableItems.Length ? m_ConsumableItems[type] : null;
        string id = OfferRewardEntries.Text(details, m_Enums.m_ConsumableDetailsID);
        // A missing container gives -1 as well, so the check below catches an unknown type and an
        // unknown id alike.
        int index = items?.IndexOf(id) ?? -1;
        if (details == null || items == null || index < 0)
        {
            Log.Error($"{nameof(SpecialOfferRewardCommon)}::{nameof(SetData)} the consumable reward {id} of type {type.ToString(CultureInfo.InvariantCulture)} is not configured", this);
            return;
        }
        m_TypeIndex = type;
        SetNameAndImage(items[index]);
        int tier = 0;
        // An item without a state at this index falls back to tier 0, so the row still shows an
        // amount.
        try
        {
            tier = m_ConsumableStates?.GetByType((EConsumableType)type, index)?.m_Tier.value ?? 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            tier = 0;
        }
        // With three keys, tier 2 picks m_Ammounts[2], while tier 3 gives a null key.
        var key = tier >= 0 && tier < m_Enums.m_Ammounts.Length ? m_Enums.m_Ammounts[tier] : null;
        amount = OfferRewardEntries.Long(details, key, 0);
        // With the default format an amount of 5 reads "x5".
        if (m_ConsumableAmmount != null)
            m_ConsumableAmmount.text = string.Format(CultureInfo.CurrentCulture, m_StringFormat, amount);
        Show(m_RewardArea, true);
        Show(m_RewardCounterArea, true);
    }

    private static void SetIndex(SceneObject? target, int index)
    {
        foreach (var display in target?.GetComponentsInChildren<IIndex>(true) ?? System.Array.Empty<IIndex>())
            display.SetIndex(index);
    }
}

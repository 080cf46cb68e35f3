using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Claims every upgrade delivery whose end has passed: "deliveryupgrade" without a price, and the delivery cleared
/// locally at once. The backend accepts such a claim only when the end has passed on its clock too.
/// </summary>
public class ItemUpgradeUpdate : SceneComponent
{
    [SerializeField] private OwnedItemUpgrade?[] m_AllItems = System.Array.Empty<OwnedItemUpgrade?>();
    [SerializeField] private SOEvent? m_UpdateAll;
    [SerializeField] private SOEvent? m_UpdateUpgrade;
    [SerializeField] private IntEvent? m_ItemType;
    [SerializeField] private StringEvent? m_ItemName;
    [SerializeField] private IntEvent? m_Upgrade;

    [NonSerialized] private OwnedItemUpgrade.OptionContainer? m_Active;
    [NonSerialized] private Action? m_OnUpdateAll;
    [NonSerialized] private Action? m_OnUpdateUpgrade;
    [NonSerialized] private Action? m_OnSelection;

    private Action onUpdateAll => m_OnUpdateAll ??= UpdateAll;
    private Action onUpdateUpgrade => m_OnUpdateUpgrade ??= UpdateUpgrade;
    private Action onSelection => m_OnSelection ??= SetActiveContainer;

    internal OwnedItemUpgrade.OptionContainer? active => m_Active;

    protected override void Awake()
    {
        m_UpdateAll?.Register(onUpdateAll);
        m_UpdateUpgrade?.Register(onUpdateUpgrade);
        m_ItemType?.Register(onSelection);
        m_ItemName?.Register(onSelection);
        m_Upgrade?.Register(onSelection);
        SetActiveContainer();
    }

    protected override void OnDestroy()
    {
        m_UpdateAll?.Unregister(onUpdateAll);
        m_UpdateUpgrade?.Unregister(onUpdateUpgrade);
        m_ItemType?.Unregister(onSelection);
        m_ItemName?.Unregister(onSelection);
        m_Upgrade?.Unregister(onSelection);
    }

    /// <summary>Claims the due deliveries of every item kind; the kind's place in the list is its item type.</summary>
    public void UpdateAll()
    {
        // before sign-in there is no clock to judge a delivery by
        if (!Utils.Time.HasClockSource)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        for (int type = 0; type < m_AllItems.Length; type++)
        {
            if (m_AllItems[type] is { } items)
                UpdateItemType(now, (EItemType)type, items);
        }
    }

    /// <summary>Claims the due deliveries of the slot the selection channels name.</summary>
    public void UpdateUpgrade()
    {
        if (m_Active == null || m_ItemType == null || m_ItemName == null || m_Upgrade == null || !Utils.Time.HasClockSource)
            return;
        var itemType = (EItemType)m_ItemType.value;
        UpdateItemUpgrade(Utils.Time.GetCurrentTimeMillis(), itemType, m_ItemName.value, VarnexUpgrade.GetUpgradeType(itemType, m_Upgrade.value), m_Active);
    }

    /// <summary>The option records of the selected item kind, key and slot; none when any of them is not there.</summary>
    public void SetActiveContainer()
    {
        m_Active = null;
        if (m_ItemType == null || m_ItemName == null || m_Upgrade == null)
            return;
        int type = m_ItemType.value;
        if (type < 0 || type >= m_AllItems.Length || m_AllItems[type] is not { } items || m_ItemName.value is not { } key)
            return;
        var slots = items.Get(key);
        int slot = m_Upgrade.value;
        if (slots == null || slot < 0 || slot >= slots.count)
            return;
        m_Active = slots[slot];
    }

    public void UpdateItemType(long now, EItemType itemType, OwnedItemUpgrade ownedItem)
    {
        for (int i = 0; i < ownedItem.count; i++)
        {
            if (ownedItem[i] is { } item)
                UpdateItem(now, itemType, item);
        }
    }

    public void UpdateItem(long now, EItemType itemType, OwnedItemUpgrade.ItemContainer itemData)
    {
        for (int slot = 0; slot < itemData.count; slot++)
        {
            if (itemData[slot] is { } options)
                UpdateItemUpgrade(now, itemType, itemData.m_Key, VarnexUpgrade.GetUpgradeType(itemType, slot), options);
        }
    }

    public void UpdateItemUpgrade(long now, EItemType itemType, string itemKey, int upgrade, OwnedItemUpgrade.OptionContainer optionData)
    {
        for (int option = 0; option < optionData.count; option++)
        {
            if (optionData[option] is { } data)
                UpdateItemOption(now, itemType, itemKey, upgrade, option, data);
        }
    }

    /// <summary>Only a delivery that ended before now is claimed; one ending this very millisecond waits.</summary>
    public void UpdateItemOption(long now, EItemType itemType, string itemKey, int upgrade, int itemOption, OwnedItemUpgrade.UpgradeData upgradeData)
    {
        if (upgradeData.delivery == 0 || upgradeData.delivery >= now)
            return;
        string letter = UpgradeOptionLetters.Of(itemOption);
        var request = new VarnexUpgrade.RequestData(itemType, itemKey, upgrade, letter, now);
        var delta = new VarnexUpgrade.Delta.DeltaData(null, itemType, itemKey, letter, upgrade);
        VarnexUpgrade.SendDelivery(request, delta);
        upgradeData.delivery = 0;
    }
}

/*
 * SelectItem is the centre: it fetches the upgrade trees of the shown and the compared item, sets
 * up option A as 0 and option B as 1, and raises their row events. Those events lead to
 * RecalculateStats, which reads the trees from the fields, so the trees and saves must be in place
 * before AssignUpdate. UpgradePremium pays once, handles each option and calls SelectItem again to
 * refresh. The item and cost listeners live while the window is enabled, the row listeners from
 * Awake to OnDestroy.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The upgrade window of one helmet, armour or binoculars item: its two options with their rows, the premium button
/// that upgrades both at once, and each option's stat beside the stat of the item the nation has equipped.
/// Purchases change the local state first and then send their command without waiting.
/// </summary>
public class ItemUpgradeWindow : SceneComponent
{
    [SerializeField] private EItemType m_VarnexCommand;
    [SerializeField] private MetaObjectContainer m_DeliveryTableData;
    [SerializeField] private MetaObjectContainer m_UpgradeData;
    [SerializeField] private OwnedItemUpgrade m_UpgradeInfo;
    [SerializeField] private MetaObjectEvent m_SelectedItem;
    [SerializeField] private PlayerEquippedItemObjectEvents? m_PlayerEquipmentEvents;
    [SerializeField] private IntEvent? m_UpgradeNationIndex;
    [SerializeField] private LongEvent? m_PremiumCost;
    [SerializeField] private BoolEvent? m_Upgrading;
    [SerializeField] private MetaObjectEvent? m_SelectedDeliveryTable;
    [SerializeField] private BuyableDisplay? m_PremiumButton;
    [SerializeField] private ItemOptionData m_OptionA = new();
    [SerializeField] private ItemOptionData m_OptionB = new();

    [NonSerialized] private MetaContainer? m_UpgradesContainer;
    [NonSerialized] private MetaContainer? m_CompareUpgradesContainer;
    [NonSerialized] private Action? m_OnItem;
    [NonSerialized] private Action? m_OnPremiumCost;
    [NonSerialized] private Action? m_OnOptionA;
    [NonSerialized] private Action? m_OnOptionB;

    /// <summary>
    /// Each listener is created once and kept, so Unregister is handed the same delegate as
    /// Register.
    /// </summary>
    private Action onItem => m_OnItem ??= SelectItem;
    private Action onPremiumCost => m_OnPremiumCost ??= UpdatePremiumCost;
    private Action onOptionA => m_OnOptionA ??= () => RecalculateStats(0);
    private Action onOptionB => m_OnOptionB ??= () => RecalculateStats(1);

    public ItemOptionData optionA => m_OptionA;

    public ItemOptionData optionB => m_OptionB;

    protected override void Awake()
    {
        m_OptionA?.selectedUpgrade?.Register(onOptionA);
        m_OptionB?.selectedUpgrade?.Register(onOptionB);
        m_PremiumButton?.SetCurrency(ECurrencyType.Diamond);
    }

    protected override void OnDestroy()
    {
        m_OptionA?.selectedUpgrade?.Unregister(onOptionA);
        m_OptionB?.selectedUpgrade?.Unregister(onOptionB);
    }

    protected override void OnEnable()
    {
        m_SelectedItem?.Register(onItem);
        m_PremiumCost?.Register(onPremiumCost);
        // Changes made while the window was disabled were not heard, so both handlers are run by
        // hand.
        SelectItem();
        UpdatePremiumCost();
    }

    protected override void OnDisable()
    {
        m_SelectedItem?.Unregister(onItem);
        m_PremiumCost?.Unregister(onPremiumCost);
    }

    /// <summary>Reads the shown item's trees and saves into both options and lets their rows and stats refresh.</summary>
    public void SelectItem()
    {
        var item = m_SelectedItem?.value;
        if (item == null)
            return;
        // With nothing equipped the item is compared with itself.
        var compare = CompareItem() ?? item;
        m_UpgradesContainer = OptionsOf(item);
        m_CompareUpgradesContainer = OptionsOf(compare);
        if (m_UpgradesContainer == null)
            Log.Error($"ItemUpgradeWindow::SelectItem {item.name} has no upgrade tree in {m_UpgradeData?.name}", this);
        m_SelectedDeliveryTable?.SetValue(m_DeliveryTableData?.Find(item.name)!);
        m_OptionA.Setup(m_UpgradesContainer, m_UpgradeInfo, item, compare, 0);
        m_OptionB.Setup(m_UpgradesContainer, m_UpgradeInfo, item, compare, 1);
        // Published before the rows, so a listener of a row event already finds the new state.
        m_Upgrading?.SetValue(m_OptionA.upgrading || m_OptionB.upgrading);
        m_OptionA.AssignUpdate();
        m_OptionB.AssignUpdate();
    }

    /// <summary>Bound to the premium button: finishes or buys the next level of both options for diamonds.</summary>
    public void UpgradePremium()
    {
        // Both prices are taken before paying, so a refresh set off by the purchase cannot alter
        // what is sent.
        long costA = m_OptionA.GetPremiumCost();
        long costB = m_OptionB.GetPremiumCost();
        if (m_PremiumButton == null || !m_PremiumButton.TryBuy())
            return;
        // The single TryBuy above stands for both options; from here each one decides for itself
        // which command it sends, if any.
        UpgradePremiumOption(0, m_OptionA.save, costA);
        UpgradePremiumOption(1, m_OptionB.save, costB);
        SelectItem();
    }

    /// <summary>Number of level rows of an option.</summary>
    public static int GetLenght(MetaContainer? container, int option) => (container?[option] as MetaContainer)?.lenght ?? 0;

    private void UpgradePremiumOption(int option, OwnedItemUpgrade.UpgradeData? save, long cost)
    {
        var item = m_SelectedItem?.value;
        if (item == null || save == null)
            return;
        // Option 0 becomes "a" and option 1 becomes "b".
        string letter = ((char)('a' + option)).ToString();
        // One timestamp serves both the request and the delivery test below.
        long now = Utils.Time.GetCurrentTimeMillis();
        int upgradeType = VarnexUpgrade.GetUpgradeType(m_VarnexCommand, -1);
        var request = new VarnexUpgrade.RequestData(m_VarnexCommand, item.name, upgradeType, letter, now);
        // GetPremiumCost has already negated the price, so it is turned back here: a price of 40
        // comes in as -40 and enters the delta as 40.
        var delta = new VarnexUpgrade.Delta.DeltaData(Tuple.Create(ECurrencyType.Diamond, -cost), m_VarnexCommand, item.name, letter, upgradeType);
        // A level in delivery is already included in upgradeLevel, so finishing it only clears the
        // delivery: level 3 stays 3. Without a delivery, level 3 becomes 4 if the option has a
        // fourth row.
        if (save.delivery > now)
        {
            VarnexUpgrade.SendDelivery(request, delta);
        }
        else
        {
            // the top level has nothing more to buy: its premium share is 0 and nothing is sent for it
            if (save.upgradeLevel >= GetLenght(m_UpgradesContainer, option))
                return;
            VarnexUpgrade.SendInstant(request, delta);
            save.upgradeLevel = save.upgradeLevel + 1;
        }
        // With 0 the save no longer counts as being in delivery, so its top level adds to the
        // stat.
        save.delivery = 0;
    }

    private void RecalculateStats(int option)
    {
        var item = m_SelectedItem?.value;
        if (item == null)
            return;
        var data = option == 0 ? m_OptionA : m_OptionB;
        // The accumulated value must come first, because RecalculateCompareValue takes the
        // difference from it.
        data.RecalculateAccumulatedValue(m_UpgradesContainer, item.value as EnumLinkedContainer, option);
        var compare = CompareItem() ?? item;
        data.RecalculateCompareValue(m_CompareUpgradesContainer, compare.value as EnumLinkedContainer, option);
    }

    private void UpdatePremiumCost()
    {
        if (m_PremiumCost != null)
            m_PremiumButton?.SetCost(m_PremiumCost.value);
    }

    /// <summary>
    /// The item the upgrade nation wears in this window's slot, where the number of m_VarnexCommand
    /// is the slot index. Missing events or an index out of range give null, and the callers then
    /// use the shown item.
    /// </summary>
    private MetaObject? CompareItem()
    {
        if (m_PlayerEquipmentEvents == null || m_UpgradeNationIndex == null)
            return null;
        int nation = m_UpgradeNationIndex.value;
        int type = (int)m_VarnexCommand;
        var nations = m_PlayerEquipmentEvents.m_NationEquippedItemEvents;
        if (nation < 0 || nation >= nations.Length || nations[nation] is not { } events || type < 0 || type >= events.m_EquipmentEvent.Length)
            return null;
        return m_PlayerEquipmentEvents.GetEquipment(nation, type);
    }

    /// <summary>
    /// Takes element 0 of the item's tree, matching the slot 0 that GetUpgradeSave reads; the two
    /// must stay in step. An unknown item or another shape gives null.
    /// </summary>
    private MetaContainer? OptionsOf(MetaObject item) => (m_UpgradeData?.Find(item.name)?.value as MetaContainer)?[0] as MetaContainer;
}

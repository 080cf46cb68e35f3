/*
 * Drives the tile of one bot role from its meta object and its item state. SetDisplay reads the
 * sort order and prices, RecheckState turns the state's flags into visible areas, and the public
 * methods carry the player's actions. SetSelectedInternal is the one place that writes the
 * Equipped flag and the role channel of the selected nation, and both RecheckState and SetSelected
 * go through it. Purchases and mark removals change the local state first, then send a command
 * with the resulting change.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The tile of one bot role: its purchase, equip and requirement areas follow the role's state; buying clears the new
/// mark first, and one role per nation is equipped through the list's selection group.
/// </summary>
public class BotRoleItemDisplay : BaseItemDisplay
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Sort = new();
        public EnumValue m_Gold = new();
        public EnumValue m_Diamond = new();
    }

    /// <summary>
    /// Serves both as the item type in the commands and as the slot number inside a nation's row of
    /// channels.
    /// </summary>
    private const EItemType RoleType = EItemType.roles;

    [SerializeField] private BoolEvent? m_CanClearNewState;
    [SerializeField] private EnumValueVariableEvent m_SelectedNation;
    [SerializeField] private IntEventContainerContainer? m_NationItems;
    [SerializeField] private Selector? m_EquipSelector;
    [SerializeField] private BuyableDisplay m_BuyButton;
    [SerializeField] private SceneObject? m_ButtonArea;
    [SerializeField] private SceneObject? m_PurchaseButtonArea;
    [SerializeField] private SceneObject? m_EquipButtonArea;
    [SerializeField] private SceneObject? m_RequirementArea;
    [SerializeField] private SceneObject? m_LockIcon;
    [SerializeField] private SceneObject? m_DescriptionArea;
    [SerializeField] private EnumValues m_Enums = new();

    [NonSerialized] private MetaObject? m_Item;

    public MetaObject? item => m_Item;

    public BuyableDisplay buyButton => m_BuyButton;

    private string itemName => m_Item?.name ?? string.Empty;

    /// <summary>
    /// Gives -1 when no nation is available; RoleChannel then finds no channel and SendEquip logs
    /// an error instead of sending.
    /// </summary>
    private int nation => m_SelectedNation?.value?.m_Value.value ?? -1;

    protected override void OnDisable()
    {
        // Hiding the tile counts as having seen it, but only while the shared event allows that;
        // with no event assigned, hiding leaves the mark alone.
        if (m_CanClearNewState != null && m_CanClearNewState.value)
            RemoveNewState();
        base.OnDisable();
    }

    protected override void SetDisplay(MetaObject meta)
    {
        // Compares by reference, so a value changed inside the same meta object is not read again.
        if (ReferenceEquals(meta, m_Item))
            return;
        // Stored before the reads, so item and itemName already name the new role even if a value
        // turns out to be missing.
        m_Item = meta;
        const string owner = nameof(BotRoleItemDisplay);
        try
        {
            // The sort order takes effect as soon as it is read, but the button gets its prices
            // only after both reads succeed. A missing diamond value therefore leaves the new sort
            // order beside the previous price.
            m_SortOrder = Value.ReadValue<IntValue, int>(meta, m_Enums.m_Sort, owner, "sort");
            long gold = Value.ReadValue<LongValue, long>(meta, m_Enums.m_Gold, owner, "gold");
            long diamond = Value.ReadValue<LongValue, long>(meta, m_Enums.m_Diamond, owner, "diamond");
            m_BuyButton?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"BotRoleItemDisplay::SetDisplay {meta.name}: {e.Message}", this);
        }
    }

    protected override void RecheckState(ItemState state)
    {
        // Owned wins over available. Available but not owned shows the purchase, button and
        // description areas; owned shows equip, button and description even without Available;
        // neither flag shows just the requirement area and the lock.
        bool available = state.CheckFlag(EItemState.Available);
        bool owned = state.CheckFlag(EItemState.Bought);
        bool selected = state.CheckFlag(EItemState.Equipped);
        TileParts.SetShown(m_PurchaseButtonArea, available && !owned);
        TileParts.SetShown(m_EquipButtonArea, owned);
        TileParts.SetShown(m_RequirementArea, !available && !owned);
        TileParts.SetShown(m_LockIcon, !available && !owned);
        TileParts.SetShown(m_ButtonArea, available || owned);
        TileParts.SetShown(m_DescriptionArea, available || owned);

        // The selector is touched only when it disagrees with the flag, so a repaint without a
        // change does not select or deselect again.
        if (m_EquipSelector != null)
        {
            if (m_EquipSelector.IsSelected() && !selected)
                m_EquipSelector.Deselect();
            else if (!m_EquipSelector.IsSelected() && selected)
                m_EquipSelector.Select();
        }
        // Ends at the first check while m_State still holds the value read above; it goes further
        // only if the flag has changed since.
        SetSelectedInternal(selected);
    }

    public void SetSelected(bool selected) => SetSelectedInternal(selected);

    private void SetSelectedInternal(bool selected)
    {
        // An unchanged flag ends the call, which stops repeated calls from sending the same equip
        // twice.
        if (m_State == null || m_Item == null || m_State.CheckFlag(EItemState.Equipped) == selected)
            return;
        int n = nation;
        var channel = RoleChannel(n);
        // With nothing selected there is no other role whose equip could report the change, so
        // this tile empties the channel with -1 and sends the command itself.
        if (m_EquipSelector != null && m_EquipSelector.IsSelectedNull())
        {
            // the player took the equipped role off
            if (channel != null)
                channel.value = -1;
            SendEquip(n, selected);
            m_State.SetFlag(EItemState.Equipped, selected);
            return;
        }
        if (selected)
        {
            // Compared before the channel is overwritten. With index 4 and a channel holding 2,
            // the channel becomes 4 and an equip is sent; if it already held 4, only the flag is
            // set. A missing channel counts as changed.
            bool changed = channel == null || channel.value != m_ItemIndex;
            if (channel != null)
                channel.value = m_ItemIndex;
            if (changed)
                SendEquip(n, true);
        }
        // a role that loses the selection to another one is taken off here only: the other role's equip says so
        m_State.SetFlag(EItemState.Equipped, selected);
    }

    private void SendEquip(int n, bool equip)
    {
        // Only the command is dropped here; the callers set the Equipped flag regardless.
        if (n < 0)
        {
            Log.Error($"BotRoleItemDisplay::SetSelected {itemName}: no nation is selected", this);
            return;
        }
        VarnexEquip.Send(new VarnexEquip.RequestData((ENationType)n, RoleType, itemName), equip);
    }

    private IntEvent? RoleChannel(int n)
    {
        // A missing container, a nation outside its range and an empty row all give null, which
        // callers treat as having no channel to update.
        if (m_NationItems == null || n < 0 || n >= m_NationItems.length || m_NationItems[n] is not { } slots)
            return null;
        int type = (int)RoleType;
        return type < slots.length ? slots[type] : null;
    }

    public void TryBuy()
    {
        if (m_State == null || m_BuyButton == null || !m_BuyButton.TryBuy())
            return;
        // Comes before the purchase, so the removal is worked out from the flags as they were and
        // its command goes out first.
        RemoveNewState();
        PurchaseItem();
    }

    public void PurchaseItem()
    {
        // Takes the purchase as already accepted: the button is asked in TryBuy, not here.
        if (m_State == null)
            return;
        int change = m_State.SetPurchaseState((int)EPurchaseState.Purchased);
        var (currency, cost) = m_BuyButton.GetCost();
        VarnexPurchase.Send(new VarnexPurchase.RequestData(RoleType, itemName),
            new VarnexPurchase.Delta(Tuple.Create(currency, cost), RoleType, itemName, change));
    }

    public void RemoveNewState()
    {
        if (m_State == null || !m_State.CheckFlag(EItemState.New))
            return;
        // Replaces the new state with the matching settled one: Purchased if the role is bought,
        // otherwise Unlocked. The returned change goes into the delta, whose null stands where a
        // purchase passes currency and cost.
        int change = m_State.SetPurchaseState(m_State.CheckFlag(EItemState.Bought) ? (int)EPurchaseState.Purchased : (int)EPurchaseState.Unlocked);
        VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(RoleType, itemName),
            new VarnexRemoveNewState.Delta(null, RoleType, itemName, change));
    }
}

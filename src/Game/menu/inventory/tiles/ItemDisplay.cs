/*
 * Runs an equipment tile around a shared ItemState: SetDisplay binds a meta object and a state,
 * and while the tile is enabled the state's callback leads to RecheckState, which repaints the
 * flags and passes the Equipped flag to SetSelected. SetSelected keeps that flag, the equip
 * command and the index channels in step. Update watches upgrades, and a routine clears the new
 * mark at the end of a frame. SetIndexes has to come before SetDisplay, because binding an
 * equipped item writes its index to a channel at once.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.Language;
using Fennick.Game.UI;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The tile of one equipment item in an inventory list: name, icon, rank, tier, price, upgrade progress and one group
/// of objects per state flag, and the player's actions on it. Buy and equip change the item's state and the equipped
/// channels at once and send their command without waiting; a tile seen with the new mark clears it on the backend at
/// the end of the frame it was shown in.
/// </summary>
public class ItemDisplay : SceneComponent
{
    [Serializable]
    public class EnumData
    {
        public EnumValue m_NameEnum = new();
        public EnumValue m_RankEnum = new();
        public EnumValue m_TierEnum = new();
        public EnumValue m_IconEnum = new();
        public EnumValue m_SortOrderEnum = new();
        public EnumValue m_GoldEnum = new();
        public EnumValue m_DiamondEnum = new();
    }

    /// <summary>The objects shown for one value of <see cref="EItemState"/>.</summary>
    [Serializable]
    public class StateObjects
    {
        public SceneObject[] m_Objects = Array.Empty<SceneObject>();
    }

    [SerializeField] private OwnedItemUpgrade? m_SaveState;
    [SerializeField] private IntKeyValueContainer? m_MaxUpgradeCountContainer;
    [SerializeField] private Color m_UpgradeCountColor = Color.White;
    /// <summary>
    /// Holds back equip commands and the clearing of the new mark; the flags and index channels
    /// still follow the state.
    /// </summary>
    [SerializeField] private bool m_DisplayOnly;
    [SerializeField] private PlayerEquippedItemObjectEvents m_PlayerEquipmentEvents;
    [SerializeField] private EnumValueVariableEvent m_SelectedNation;
    /// <summary>
    /// Addressed by nation first, then by item type; each slot holds the index of the equipped
    /// item, or -1 for none.
    /// </summary>
    [SerializeField] private IntEventContainerContainer? m_NationItems;
    /// <summary>
    /// Carries the equipped index for the nation in m_SelectedNationIndex; other nations are
    /// written through m_NationItems.
    /// </summary>
    [SerializeField] private IntEvent? m_SelectedItemIndex;
    [SerializeField] private IntEvent? m_SelectedNationIndex;
    [SerializeField] private SOEvent? m_OnEquip;
    [SerializeField] private StringEvent? m_OpenedItemName;
    [SerializeField] private StringEvent? m_PreviewedItem;
    [SerializeField] private EItemType m_CommandType;
    [SerializeField] private EnumData m_EnumData = new();
    [SerializeField] private ProgressBar? m_UpgradeProgress;
    [SerializeField] private Text? m_ItemName;
    [SerializeField] private Text? m_UpgradeCount;
    [SerializeField] private Image? m_ItemIcon;
    [SerializeField] private LocalizedTextValued? m_RequiredPhrase;
    [SerializeField] private BuyableDisplay m_BuyButton;
    [SerializeField] private Selector? m_EquipSelector;
    [SerializeField] private Button? m_UpgradeButton;
    [SerializeField] private MetaSpriteContainerIndexDisplay? m_RankSprite;
    [SerializeField] private SceneObject[] m_EquipComponents = Array.Empty<SceneObject>();
    [SerializeField] private SceneObject[] m_TierComponents = Array.Empty<SceneObject>();
    /// <summary>
    /// Position decides the flag: 0 no flag, 1 Available, 2 Bought, 3 Upgrading, 4 Equipped, 5 the
    /// new mark. A shorter array simply has no objects for the later ones.
    /// </summary>
    [SerializeField] private StateObjects[] m_StateObjects = Array.Empty<StateObjects>();

    public int m_SortOrder;
    [NonSerialized] private int m_RequiredLevel;
    [NonSerialized] private ItemState? m_State;
    [NonSerialized] private MetaObject? m_Item;
    [NonSerialized] private string m_ItemNameStr = string.Empty;
    [NonSerialized] private IIndex[] m_EquipIndexes = Array.Empty<IIndex>();
    [NonSerialized] private IIndex[] m_TierIndexes = Array.Empty<IIndex>();
    /// <summary>
    /// Collected in Awake, so SetSelectorData reaches the selectors only once that has run.
    /// </summary>
    [NonSerialized] private Selector[] m_Selectors = Array.Empty<Selector>();
    [NonSerialized] private OwnedItemUpgrade.ItemUpgradeContainer? m_UpgradeContainer;
    [NonSerialized] private int m_MaxUpgradeCount = -1;
    [NonSerialized] private PhraseId? m_NamePhrase;
    [NonSerialized] private AssetReferenceValue? m_SpriteValue;
    [NonSerialized] private int m_ItemIndex = -1;
    [NonSerialized] private int m_NationIndex = -1;
    /// <summary>
    /// A snapshot of the New flag taken when the tile is bound or enabled. It keeps the mark
    /// visible after RemoveNew has cleared the flag itself.
    /// </summary>
    [NonSerialized] private bool m_New;
    /// <summary>
    /// True while a removal is pending, so that several repaints in one frame start a single
    /// routine.
    /// </summary>
    [NonSerialized] private bool m_NewCheckRequested;
    [NonSerialized] private bool m_AwakeReceived;
    [NonSerialized] private int m_Tier;
    [NonSerialized] private Action? m_Recheck;
    [NonSerialized] private Action? m_WriteName;
    [NonSerialized] private Action<ContentHandle<Sprite>>? m_OnSprite;

    public MetaObject? item => m_Item;

    public string itemName => m_ItemNameStr;

    public int itemIndex => m_ItemIndex;

    public int nationIndex => m_NationIndex;

    /// <summary>The tile shows the new mark (what it saw when shown, not the current flag).</summary>
    public bool showsNew => m_New;

    public int requiredLevel => m_RequiredLevel;

    public BuyableDisplay buyButton => m_BuyButton;

    private Action recheck => m_Recheck ??= RecheckState;
    private Action writeName => m_WriteName ??= WriteName;
    private Action<ContentHandle<Sprite>> onSprite => m_OnSprite ??= OnSpriteLoaded;

    protected override void Awake()
    {
        // Children that are inactive at this point are included too, since many of them are shown
        // only later.
        m_EquipIndexes = TileParts.CollectIndexes(m_EquipComponents);
        m_TierIndexes = TileParts.CollectIndexes(m_TierComponents);
        m_Selectors = GetComponentsInChildren<Selector>(true);
        m_AwakeReceived = true;
        // Picks up what SetDisplay stored before Awake; both fields are null if it has not run
        // yet.
        m_SpriteValue?.LoadAsset(onSprite);
        m_NamePhrase?.Register(writeName, true);
    }

    protected override void OnDestroy()
    {
        m_NamePhrase?.Unregister(writeName);
        m_SpriteValue?.Release(onSprite);
        m_State?.Unregister(recheck, nameof(ItemDisplay));
    }

    protected override void OnEnable()
    {
        // Without a state there is nothing to follow yet; SetDisplay registers by itself when it
        // runs on an enabled tile.
        if (m_State == null)
            return;
        m_State.Register(recheck, nameof(ItemDisplay));
        // Taken before RecheckState, which paints the mark from this snapshot. Once the flag has
        // been cleared, the next showing comes up without the mark.
        m_New = m_State.CheckFlag(EItemState.New);
        RecheckState();
        RecheckNew();
    }

    protected override void OnDisable()
    {
        // A hidden tile does not follow its state; OnEnable registers again and repaints to catch
        // up.
        m_State?.Unregister(recheck, nameof(ItemDisplay));
        m_New = false;
        m_NewCheckRequested = false;
    }

    protected override void Update() => RecheckUpgrading();

    public void ClearData()
    {
        // Must come before the field is emptied, as the state could not be reached afterwards and
        // would go on calling this tile.
        m_State?.Unregister(recheck, nameof(ItemDisplay));
        m_UpgradeContainer = null;
        m_State = null;
        m_Item = null;
        SetSelectorData(null, null);
    }

    public void SetIndexes(int item, int nation)
    {
        m_ItemIndex = item;
        m_NationIndex = nation;
    }

    public void SetSelectorData(CustomConfigAsset? id, CustomConfigAssetEvent? selectorEvent) => TileParts.BindSelectors(m_Selectors, id, selectorEvent);

    public void SetDisplay(MetaObject meta, ItemState? state)
    {
        // Lets go of the previous state first; otherwise changes to the former item would still
        // repaint this tile.
        m_State?.Unregister(recheck, nameof(ItemDisplay));
        m_State = state;
        // A tile that is not active yet is registered by OnEnable instead.
        if (m_State != null && isActiveAndEnabled)
            m_State.Register(recheck, nameof(ItemDisplay));

        m_Item = meta;
        m_ItemNameStr = meta.name;
        ReadContent(meta);
        // Stays null without a save state, in which case RecheckUpgrading does nothing.
        m_UpgradeContainer = m_SaveState?.Get(m_ItemNameStr);
        m_MaxUpgradeCount = m_MaxUpgradeCountContainer?.Get(m_ItemNameStr) ?? -1;
        // an item without upgrade steps keeps a bar of one step, so the bar never divides by nothing
        m_UpgradeProgress?.ChangeMaxValue(m_MaxUpgradeCount > 0 ? m_MaxUpgradeCount : 1);
        m_New = m_State?.CheckFlag(EItemState.New) ?? false;
        RecheckNew();
        // For an item already equipped this writes its index to a channel but sends no command,
        // because SetSelected sends one only when the flag was off.
        RecheckState();
        RecheckNew();
        RefreshNewMark();
    }

    /// <summary>Name, rank, tier, icon, sort order and price; a missing value is logged and leaves the rest as read.</summary>
    private void ReadContent(MetaObject meta)
    {
        const string owner = nameof(ItemDisplay);
        try
        {
            // Tier and sort order are stored as they are read, the rest only after all reads
            // succeed. If the icon is missing, the tile has the new tier and sort order but still
            // the old name, rank and price.
            var phrase = Value.ReadValue<PhraseIdValue, PhraseId>(meta, m_EnumData.m_NameEnum, owner, "name");
            int rank = Value.ReadValue<IntValue, int>(meta, m_EnumData.m_RankEnum, owner, "rank");
            m_Tier = Value.ReadValue<IntValue, int>(meta, m_EnumData.m_TierEnum, owner, "tier");
            int gold = Value.ReadValue<IntValue, int>(meta, m_EnumData.m_GoldEnum, owner, "gold");
            int diamond = Value.ReadValue<IntValue, int>(meta, m_EnumData.m_DiamondEnum, owner, "diamond");
            m_SortOrder = Value.ReadValue<IntValue, int>(meta, m_EnumData.m_SortOrderEnum, owner, "sortOrder");
            var icon = Value.ReadValue(meta, m_EnumData.m_IconEnum, owner, "icon");

            // Before Awake the flag is false, so icon and phrase are only kept and Awake starts
            // them.
            AssetReferenceValue.AssignAndLoad(ref m_SpriteValue, icon, onSprite, m_AwakeReceived);
            PhraseId.AssignAndRegister(ref m_NamePhrase, phrase, writeName, m_AwakeReceived, m_AwakeReceived);
            m_RequiredLevel = rank;
            m_RequiredPhrase?.SetValue(new object?[] { rank });
            m_RankSprite?.SetIndex(rank);
            foreach (var index in m_TierIndexes)
                index.SetIndex(m_Tier);
            m_BuyButton?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"ItemDisplay::SetDisplay {meta.name}: {e.Message}", this);
        }
    }

    private void WriteName()
    {
        if (m_ItemName != null && m_NamePhrase != null)
            m_ItemName.text = m_NamePhrase.phrase;
    }

    private void OnSpriteLoaded(ContentHandle<Sprite> handle)
    {
        if (m_ItemIcon != null && handle.Result != null)
            m_ItemIcon.sprite = handle.Result;
    }

    /// <summary>The flag set as one integer, the list's ordering key; 0 (locked) without a state.</summary>
    public int GetState() => m_State == null ? 0 : (int)m_State.GetState();

    /// <summary>
    /// Without a state, any flag reads as not set.
    /// </summary>
    public bool CheckState(EItemState flag) => m_State != null && m_State.CheckFlag(flag);

    public void RecheckState()
    {
        if (m_State == null)
            return;
        var selector = m_EquipSelector;
        if (selector != null && !selector.awakeReceived && !selector.sceneObject.activeSelf)
        {
            // make the selector exist, so that it follows the selection channel from now on
            selector.sceneObject.SetActive(true);
            selector.sceneObject.SetActive(false);
        }
        // Read once, so the selector, the equip displays and SetSelected below all work from the
        // same value.
        bool equipped = m_State.CheckFlag(EItemState.Equipped);
        if (selector != null && !equipped && selector.IsSelected())
            selector.Deselect();

        // The snapshot is passed beside the flags because the state may have lost New while the
        // mark should still be seen.
        TileParts.ShowStates(m_StateObjects, m_State.GetState(), m_New);

        // Index 0 is the equipped look, 1 the unequipped one.
        foreach (var index in m_EquipIndexes)
            index.SetIndex(equipped ? 0 : 1);
        if (selector != null && equipped && !selector.IsSelected())
            selector.Select();
        // With the flag set this only refreshes the index channel; with it off, the channels are
        // left as they are.
        SetSelected(equipped);

        // A count of 2 with a maximum of 5 reads "2 / 5", with the 2 in the tile's colour.
        int count = OwnedItemUpgrade.CurrentCount(m_UpgradeContainer);
        if (m_UpgradeCount != null)
            m_UpgradeCount.text = TileParts.CountText(m_UpgradeCountColor, count, m_MaxUpgradeCount);
        m_UpgradeProgress?.ChangeValue(count, false);
    }

    /// <summary>
    /// Touches the mark's group alone, for changes of the snapshot that need no full repaint.
    /// </summary>
    private void RefreshNewMark() => TileParts.ShowNewMark(m_StateObjects, m_New);

    /// <summary>The Upgrading flag follows the upgrade deliveries of the item; checked every frame while shown.</summary>
    private void RecheckUpgrading()
    {
        // Without a clock the running upgrade cannot be judged, so the flag keeps its last value.
        if (m_UpgradeContainer == null || m_State == null || !Utils.Time.HasClockSource)
            return;
        bool upgrading = OwnedItemUpgrade.IsUpgrading(m_UpgradeContainer);
        // Written only on a difference, so the check in each frame does not keep setting an
        // unchanged flag.
        if (upgrading != m_State.CheckFlag(EItemState.Upgrading))
            m_State.SetFlag(EItemState.Upgrading, upgrading);
    }

    private void RecheckNew()
    {
        // An inactive tile asks for nothing, as its mark has not been seen; OnEnable asks again
        // when it is shown.
        if (m_NewCheckRequested || !isActiveAndEnabled)
            return;
        m_NewCheckRequested = true;
        StartRoutine(RemoveNewAtEndOfFrame());
    }

    private System.Collections.IEnumerator RemoveNewAtEndOfFrame()
    {
        // Waiting for the end of the frame lets the tile be drawn with its mark before the flag
        // goes.
        yield return WaitEndOfFrame.Instance;
        RemoveNew();
    }

    private void RemoveNew()
    {
        // Checked here and not when the routine starts, since the tile may have been hidden or
        // given another state in between.
        if (m_DisplayOnly || m_State == null || !m_State.CheckFlag(EItemState.New) || !isActiveAndEnabled)
            return;
        m_NewCheckRequested = false;
        // Leaves the new state for the settled one that fits: a bought item becomes Purchased, any
        // other Unlocked.
        int change = m_State.SetPurchaseState(m_State.CheckFlag(EItemState.Bought) ? (int)EPurchaseState.Purchased : (int)EPurchaseState.Unlocked);
        VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(m_CommandType, m_ItemNameStr),
            new VarnexRemoveNewState.Delta(null, m_CommandType, m_ItemNameStr, change));
    }

    public void TryBuy()
    {
        // The button decides whether the purchase goes ahead; a refusal leaves state and mark
        // untouched.
        if (m_State == null || m_BuyButton == null || !m_BuyButton.TryBuy())
            return;
        // Drops the snapshot as well, so the mark disappears on purchase and not only at the next
        // showing.
        m_New = false;
        RefreshNewMark();
        RecheckNew();
        // The state changes before the command is built, because the delta needs the change this
        // call returns.
        int change = m_State.SetPurchaseState((int)EPurchaseState.Purchased);
        var (currency, cost) = m_BuyButton.GetCost();
        VarnexPurchase.Send(new VarnexPurchase.RequestData(m_CommandType, m_ItemNameStr),
            new VarnexPurchase.Delta(Tuple.Create(currency, cost), m_CommandType, m_ItemNameStr, change));
        // A bought item is equipped straight away when the selected nation has nothing of this
        // type. With no nation selected the value is -1 and the item is only bought.
        int nation = m_SelectedNation?.value?.m_Value.value ?? -1;
        if (nation >= 0 && string.IsNullOrEmpty(m_PlayerEquipmentEvents?.GetEquippedItemName(nation, (int)m_CommandType)))
            SetSelected(true);
    }

    public void SetSelected(bool bSelected)
    {
        if (m_Item == null || m_State == null)
            return;
        if (!bSelected)
        {
            m_State.ClearFlag(EItemState.Equipped);
        }
        else
        {
            // Tested before the flag is set below, as the switch from off to on is what triggers
            // the equip. A second call with true skips SetItem and only refreshes the channel.
            if (!m_State.CheckFlag(EItemState.Equipped))
                SetItem(m_ItemNameStr, m_Item, true);
            m_State.SetFlag(EItemState.Equipped);
        }
        // only a selection names the equipped index: a tile that is not equipped leaves the channels alone
        if (!bSelected || m_SelectedNationIndex == null || m_NationItems == null)
            return;
        // With nation 1 selected, a tile of nation 1 and index 3 writes 3 to m_SelectedItemIndex,
        // while a tile of nation 2 writes it to that nation's own slot.
        if (m_SelectedNationIndex.value == m_NationIndex)
        {
            if (m_SelectedItemIndex != null)
                m_SelectedItemIndex.value = m_ItemIndex;
        }
        else if (NationItemChannel() is { } channel)
        {
            channel.value = m_ItemIndex;
        }
    }

    public void UnselectCompletely()
    {
        // The empty name plays no part when unequipping: SetItem compares names only for an equip
        // and sends the tile's own name.
        SetItem(string.Empty, null, false);
        SetSelected(false);
        m_EquipSelector?.Deselect();
        // Unlike SetSelected, which picks one channel, this empties both, so neither keeps the old
        // index.
        if (NationItemChannel() is { } channel)
            channel.value = -1;
        if (m_SelectedItemIndex != null)
            m_SelectedItemIndex.value = -1;
    }

    public void EquipOrUpgrade()
    {
        // Goes through the button's click event, so its listeners run just as they do for a real
        // click.
        if (m_Item != null && m_State != null)
            m_UpgradeButton?.onClick.Invoke();
    }

    public void Select() => m_OpenedItemName?.SetValue(m_ItemNameStr);

    /// <summary>A click on a locked tile names its item to the screen's purchase preview.</summary>
    public void Preview()
    {
        if (m_Item != null)
            m_PreviewedItem?.SetValue(m_ItemNameStr);
    }

    private IntEvent? NationItemChannel()
    {
        // Covers the initial nation index of -1 as well as one beyond the container; callers then
        // skip the write.
        if (m_NationItems == null || m_NationIndex < 0 || m_NationIndex >= m_NationItems.length)
            return null;
        var slots = m_NationItems[m_NationIndex];
        int type = (int)m_CommandType;
        return slots != null && type < slots.length ? slots[type] : null;
    }

    private void SetItem(string itemName, MetaObject? item, bool equip)
    {
        // The command concerns the nation selected now, whereas m_NationIndex only chooses the
        // channel.
        int nation = m_SelectedNation?.value?.m_Value.value ?? -1;
        if (m_DisplayOnly || nation < 0)
            return;
        // An item already recorded as equipped is not sent again, and m_OnEquip is not raised for
        // it.
        if (equip && string.Equals(m_PlayerEquipmentEvents?.GetEquippedItemName(nation, (int)m_CommandType), itemName, StringComparison.Ordinal))
            return;
        // Uses the tile's own name because the parameter is empty when unequipping, and the
        // command must still say which item comes off.
        VarnexEquip.Send(new VarnexEquip.RequestData((ENationType)nation, m_CommandType, m_ItemNameStr), equip);
        m_PlayerEquipmentEvents?.UpdateEquipment(nation, (int)m_CommandType, item);
        // Listeners hear of an equip only; taking an item off passes without this event.
        if (equip)
            m_OnEquip?.Raise();
    }
}

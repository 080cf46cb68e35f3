/*
 * Draws one weapon and carries out the player's actions on it. The list sets state first and
 * weaponData second; the weaponData setter runs UpdateData, which draws the fixed parts, samples
 * the new mark and calls RecheckState for the parts that follow the flags. While the tile is
 * enabled, the observed ItemState calls RecheckState on its changes, and Update keeps the
 * Upgrading flag current. TryBuy, RemoveNew and SetSelected change the state locally and may send
 * a matching request, so the tile redraws without waiting for an answer.
 */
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
/// The tile of one weapon in the weapon list: name, icon, tier, unlock rank, instant price, upgrade progress and the
/// state objects, with buy, equip, upgrade and the clearing of the new mark. The list hands it a weapon and its state
/// whenever the nation changes, so everything it shows is redrawn from those two.
/// </summary>
public class WeaponDisplay : SceneComponent
{
    [SerializeField] private OwnedItemUpgrade? m_WeaponSaves;
    [SerializeField] private IntKeyValueContainer? m_WeaponUpgradeCountCollection;
    [SerializeField] private MetaObjectContainer? m_DisplayData;
    [SerializeField] private StringEvent? m_ItemName;
    [SerializeField] private StringEvent? m_PreviewedItem;
    [SerializeField] private EnumValueVariableEvent? m_SelectedNation;
    [SerializeField] private IntEvent? m_SelectedItemIndex;
    [SerializeField] private IntEvent? m_SelectedNationIndex;
    [SerializeField] private IntEventContainerContainer? m_NationItems;
    [SerializeField] private PlayerEquippedItemObjectEvents? m_PlayerEquipmentEvents;
    [SerializeField] private Color m_UpgradeCountColor = Color.White;
    [SerializeField] private Text? m_UpgradeCount;
    [SerializeField] private ProgressBar? m_UpgradeCountProgress;
    [SerializeField] private bool m_DisplayOnly;
    [SerializeField] private SOEvent? m_OnEquip;
    [SerializeField] private Text? m_WeaponName;
    [SerializeField] private Selector? m_EquipSelector;
    [SerializeField] private Button? m_UpgradeButton;
    [SerializeField] private MetaSpriteContainerIndexDisplay? m_RankDisplay;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private SceneObject[] m_EquipComponents = Array.Empty<SceneObject>();
    [SerializeField] private SceneObject[] m_TierComponents = Array.Empty<SceneObject>();
    [SerializeField] private ItemDisplay.StateObjects[] m_StateObjects = Array.Empty<ItemDisplay.StateObjects>();
    [SerializeField] private EnumValue m_IconEnum = new();
    [SerializeField] private EnumValue m_NameEnum = new();

    [NonSerialized] private BuyableDisplay? m_BuyableDisplay;
    [NonSerialized] private IIndex[] m_TierIndexes = Array.Empty<IIndex>();
    [NonSerialized] private IIndex[] m_EquipIndexes = Array.Empty<IIndex>();
    [NonSerialized] private Selector[] m_Selectors = Array.Empty<Selector>();
    [NonSerialized] private WeaponUpgradeContainer? m_WeaponData;
    [NonSerialized] private ItemState? m_State;
    [NonSerialized] private OwnedItemUpgrade.ItemUpgradeContainer? m_UpgradeContainer;
    [NonSerialized] private int m_MaxUpgradeCount = -1;
    [NonSerialized] private MetaNameIcon? m_Visual;
    [NonSerialized] private int m_ItemIndex = -1;
    [NonSerialized] private int m_NationIndex = -1;
    /// <summary>
    /// A snapshot of the New flag, taken when the tile is enabled or given a weapon. RemoveNew
    /// clears the flag a frame later, and the snapshot keeps the mark visible until the tile is
    /// disabled, refilled or bought.
    /// </summary>
    [NonSerialized] private bool m_New;
    [NonSerialized] private bool m_NewCheckRequested;
    /// <summary>
    /// True exactly while recheck is registered with the current m_State; Observe relies on it to
    /// avoid registering twice.
    /// </summary>
    [NonSerialized] private bool m_Registered;
    [NonSerialized] private Action? m_Recheck;

    private Action recheck => m_Recheck ??= RecheckState;
    private MetaNameIcon visual => m_Visual ??= new MetaNameIcon(m_WeaponName, m_Icon);

    public ItemState? state
    {
        get => m_State;
        set
        {
            // Must come before the assignment: Observe works on m_State, so afterwards it would
            // unregister from the new state and leave the old one calling this tile.
            Observe(false);
            m_State = value;
            // An inactive tile only stores the state; OnEnable registers it later. Nothing is
            // redrawn here, the weaponData setter does that.
            if (isActiveAndEnabled)
                Observe(true);
        }
    }

    public WeaponUpgradeContainer? weaponData
    {
        get => m_WeaponData;
        set
        {
            m_WeaponData = value;
            UpdateData();
        }
    }

    /// <summary>
    /// The group index in the weapon list's container, not an ENationType value; SetSelected takes
    /// the nation it sends from m_SelectedNation instead.
    /// </summary>
    public int nationIndex
    {
        get => m_NationIndex;
        set => m_NationIndex = value;
    }

    public int weaponIndex
    {
        get => m_ItemIndex;
        set => m_ItemIndex = value;
    }

    public string weaponName => m_WeaponData?.name ?? string.Empty;

    /// <summary>The tile shows the new mark (what it saw when shown, not the current flag).</summary>
    public bool showsNew => m_New;

    public BuyableDisplay? buyButton => m_BuyableDisplay;

    protected override void Awake()
    {
        m_BuyableDisplay = GetComponentInChildren<BuyableDisplay>(true);
        // The index and selector arrays are empty before Awake, so a weapon assigned earlier would
        // show no tier.
        m_TierIndexes = TileParts.CollectIndexes(m_TierComponents);
        m_EquipIndexes = TileParts.CollectIndexes(m_EquipComponents);
        m_Selectors = GetComponentsInChildren<Selector>(true);
        visual.Created();
    }

    protected override void OnDestroy()
    {
        // Uses the field rather than the visual property, which would create a MetaNameIcon just
        // to release it.
        m_Visual?.Release();
        Observe(false);
    }

    protected override void OnEnable()
    {
        if (m_State == null)
            return;
        Observe(true);
        // Sampled before RecheckState, which draws the mark from m_New rather than from the flag.
        m_New = m_State.CheckFlag(EItemState.New);
        RecheckState();
        RecheckNew();
    }

    protected override void OnDisable()
    {
        Observe(false);
        m_New = false;
        // Reset here as well as in the routine: if the routine ends with the tile's deactivation,
        // a flag left set would block later checks.
        m_NewCheckRequested = false;
    }

    protected override void Update()
    {
        // the Upgrading flag follows the weapon's deliveries against the backend clock
        if (m_UpgradeContainer == null || m_State == null || !Utils.Time.HasClockSource)
            return;
        bool upgrading = OwnedItemUpgrade.IsUpgrading(m_UpgradeContainer);
        // Written only on a difference, so the state's listeners are not called every frame.
        if (upgrading != m_State.CheckFlag(EItemState.Upgrading))
            m_State.SetFlag(EItemState.Upgrading, upgrading);
    }

    private void Observe(bool observe)
    {
        if (m_State == null || observe == m_Registered)
            return;
        if (observe)
            m_State.Register(recheck, nameof(WeaponDisplay));
        else
            m_State.Unregister(recheck, nameof(WeaponDisplay));
        m_Registered = observe;
    }

    public void SetSelectorData(CustomConfigAsset? id, CustomConfigAssetEvent? selectorEvent) => TileParts.BindSelectors(m_Selectors, id, selectorEvent);

    /// <summary>The flag set as one integer, the list's ordering key; 0 (locked) without a state.</summary>
    public int GetState() => m_State == null ? 0 : (int)m_State.GetState();

    public bool CheckState(EItemState flag) => m_State != null && m_State.CheckFlag(flag);

    public void UpdateData()
    {
        var weapon = m_WeaponData;
        if (weapon == null)
            return;
        // Missing display data is logged and the rest is still drawn, so price, rank and progress
        // belong to the new weapon even when name and icon could not be replaced.
        var meta = m_DisplayData?.Find(weapon.name);
        if (meta == null)
        {
            Log.Error($"WeaponDisplay::UpdateData {weapon.name} has no display data in {m_DisplayData?.name ?? "nothing"}", this);
        }
        else
        {
            try
            {
                visual.Show(meta, m_NameEnum, m_IconEnum, nameof(WeaponDisplay));
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"WeaponDisplay::UpdateData {weapon.name}: {e.Message}", this);
            }
        }
        foreach (var index in m_TierIndexes)
            index.SetIndex(weapon.m_Tier);
        // Null without saves, and then Update leaves the Upgrading flag alone.
        m_UpgradeContainer = m_WeaponSaves?.Get(weapon.name);
        var price = weapon.m_BaseValues;
        m_BuyableDisplay?.SetCurrencyAndCost(price?.m_InstantPurchaseGold ?? 0, price?.m_InstantPurchaseDiamond ?? 0, ECurrencyType.Gold);
        m_RankDisplay?.SetIndex(weapon.m_UnlockRank);
        // Falls back to -1 without a collection. The bar replaces 0 or -1 by 1, while the count
        // text receives the raw number.
        m_MaxUpgradeCount = m_WeaponUpgradeCountCollection?.Get(weapon.name) ?? -1;
        // a weapon without upgrade steps keeps a bar of one step, so the bar never divides by nothing
        m_UpgradeCountProgress?.ChangeMaxValue(m_MaxUpgradeCount > 0 ? m_MaxUpgradeCount : 1);
        // The snapshot precedes both rechecks: RecheckNew only schedules the clearing for the next
        // frame, so RecheckState still draws a new weapon as new.
        m_New = m_State?.CheckFlag(EItemState.New) ?? false;
        RecheckNew();
        RecheckState();
    }

    public void RecheckState()
    {
        if (m_State == null)
            return;
        TileParts.ShowStates(m_StateObjects, m_State.GetState(), m_New);
        bool equipped = m_State.CheckFlag(EItemState.Equipped);
        // Index 0 is the equipped look and 1 the other; SetSelected uses the same convention.
        foreach (var index in m_EquipIndexes)
            index.SetIndex(equipped ? 0 : 1);
        // The selector is touched only when it disagrees with the Equipped flag. SetSelected
        // writes that same flag, which can lead back here, and the agreement then ends the round.
        var selector = m_EquipSelector;
        if (selector != null && !equipped && selector.IsSelected())
            selector.Deselect();
        else if (selector != null && equipped && !selector.IsSelected())
            selector.Select();
        // the count leaves out deliveries still on their way, which only the backend clock can tell
        if (!Utils.Time.HasClockSource)
            return;
        int count = OwnedItemUpgrade.CurrentCount(m_UpgradeContainer);
        if (m_UpgradeCount != null)
            m_UpgradeCount.text = TileParts.CountText(m_UpgradeCountColor, count, m_MaxUpgradeCount);
        m_UpgradeCountProgress?.ChangeValue(count, false);
    }

    private void RecheckNew()
    {
        // One pending check is enough: OnEnable and UpdateData may both ask within a frame, and
        // the routine reads the state only when it runs.
        if (m_NewCheckRequested || !isActiveAndEnabled)
            return;
        m_NewCheckRequested = true;
        StartRoutine(RemoveNewNextFrame());
    }

    private System.Collections.IEnumerator RemoveNewNextFrame()
    {
        yield return null;
        m_NewCheckRequested = false;
        RemoveNew();
    }

    private void RemoveNew()
    {
        // The conditions are tested again because a frame has passed since the request, and TryBuy
        // calls this directly. A display-only tile never clears the mark.
        if (m_DisplayOnly || m_State == null || m_WeaponData == null || !m_State.CheckFlag(EItemState.New) || !isActiveAndEnabled)
            return;
        // A bought weapon goes to Purchased and any other to Unlocked, so clearing the mark does
        // not take away ownership. The returned change travels in the Delta, with null where a
        // purchase puts its price.
        int change = m_State.SetPurchaseState(m_State.CheckFlag(EItemState.Bought) ? (int)EPurchaseState.Purchased : (int)EPurchaseState.Unlocked);
        VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(EItemType.weapons, m_WeaponData.name),
            new VarnexRemoveNewState.Delta(null, EItemType.weapons, m_WeaponData.name, change));
    }

    public void TryBuy()
    {
        // The button's TryBuy stands last, so it runs only when there is a weapon and a state to
        // receive the purchase.
        if (m_State == null || m_WeaponData == null || m_BuyableDisplay == null || !m_BuyableDisplay.TryBuy())
            return;
        // Dropped by hand, since the snapshot would otherwise keep the mark on a weapon just
        // bought.
        m_New = false;
        TileParts.ShowNewMark(m_StateObjects, false);
        // Comes before the purchase so that it sees the old flags: a new, unowned weapon first
        // goes to Unlocked with its own request, then to Purchased with the next one, and each
        // Delta carries the change of its own step.
        RemoveNew();
        int change = m_State.SetPurchaseState((int)EPurchaseState.Purchased);
        var (currency, cost) = m_BuyableDisplay.GetCost();
        VarnexPurchase.Send(new VarnexPurchase.RequestData(EItemType.weapons, m_WeaponData.name),
            new VarnexPurchase.Delta(Tuple.Create(currency, cost), EItemType.weapons, m_WeaponData.name, change));
    }

    public void SetSelected(bool bSelected)
    {
        if (m_WeaponData == null || m_State == null)
            return;
        foreach (var index in m_EquipIndexes)
            index.SetIndex(bSelected ? 0 : 1);
        // Without an opened nation this is -1, and the equip request, the equipment event and
        // m_OnEquip are all skipped.
        int nation = m_SelectedNation?.value?.m_Value.value ?? -1;
        if (!m_DisplayOnly && bSelected && !m_State.CheckFlag(EItemState.Equipped) && nation >= 0)
        {
            VarnexEquip.Send(new VarnexEquip.RequestData((ENationType)nation, EItemType.weapons, m_WeaponData.name), true);
            m_PlayerEquipmentEvents?.UpdateWeapon(nation, m_WeaponData);
            m_OnEquip?.Raise();
        }
        // Written after the test above, which needs the old flag; set earlier, the equip request
        // would never be sent. It is written even when nothing was sent.
        m_State.SetFlag(EItemState.Equipped, bSelected);
        if (!bSelected || m_SelectedNationIndex == null || m_NationItems == null)
            return;
        // For a tile with nationIndex 2 and weaponIndex 4: if m_SelectedNationIndex is 2,
        // m_SelectedItemIndex becomes 4; if it is 0, the first channel of m_NationItems[2] becomes
        // 4 and the shown nation's selection stays untouched.
        if (m_SelectedNationIndex.value == m_NationIndex)
        {
            if (m_SelectedItemIndex != null)
                m_SelectedItemIndex.value = m_ItemIndex;
        }
        else if (m_NationIndex >= 0 && m_NationIndex < m_NationItems.length && m_NationItems[m_NationIndex] is { length: > 0 } slots && slots[0] is { } channel)
        {
            channel.value = m_ItemIndex;
        }
    }

    public void EquipOrUpgrade()
    {
        // Forwards to the upgrade button's click listeners, and only once the tile has both a
        // weapon and a state.
        if (m_WeaponData != null && m_State != null)
            m_UpgradeButton?.onClick.Invoke();
    }

    /// <summary>A click on the tile names its weapon to the screen's purchase preview.</summary>
    public void Preview()
    {
        if (m_WeaponData != null)
            m_PreviewedItem?.SetValue(m_WeaponData.name);
    }

    public void Upgrade()
    {
        // Only publishes the weapon's name through m_ItemName; the state and the upgrade count are
        // not changed here.
        if (m_WeaponData != null)
            m_ItemName?.SetValue(m_WeaponData.name);
    }
}

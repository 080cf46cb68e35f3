/*
 * Runs the weapon upgrade panel, from showing prices to buying. UpgradeChanged reads the selected
 * slot's save and fills the option events, the buttons and the premium price through UpdateOption.
 * Upgrade and UpgradePremium take the payment, send the request, change the save to match and
 * finish with OnStateChange, which recomputes the panel and notifies the weapon's other displays.
 * They depend on m_ActiveSave, which UpgradeChanged sets, and do nothing while it is null. Between
 * recomputes, the countdown events refresh only the finish prices and the buttons' time.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;
using ConfigGameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using ConfigIntEvent = Fennick.Configs.DataTypes.Events.IntEvent;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;
using ToggleEvent = Fennick.Configs.DataTypes.Events.ToggleEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The upgrade panel of one slot of the selected weapon: two options, each with its next level, the price that starts
/// its delivery and the price that finishes a running one; premium buys or finishes both for diamonds. One delivery
/// runs per slot, so while one option is delivered the other's button is inactive.
/// </summary>
public class UpgradeWindow : SceneComponent
{
    public static int OPTION_COUNT = 2;

    [Serializable]
    public class OptionData
    {
        public ToggleEvent? m_HasNextLevel;
        public IntEvent? m_UpgradeLevel;
        public ConfigIntEvent? m_StatID;
        public FloatEvent? m_DisplayValue;
        public LongEvent? m_DeliveryDuration;
        public LongEvent? m_DeliveryLeftTimestamp;
        public LongEvent? m_DeliveryEndTimestamp;
        public BuyableDeliveryDisplay? m_PurchaseButton;
        /// <summary>
        /// This option's share of the premium price: written by UpdateOption, summed by
        /// UpgradeChanged and sent as the option's own cost by UpgradePremium.
        /// </summary>
        [NonSerialized] public long m_PremiumCost;
        /// <summary>
        /// The finish price last given to the button, or -1 when there is none; UpdateCosts
        /// compares against it to skip needless updates.
        /// </summary>
        [NonSerialized] public long m_FinishCost = -1;
    }

    [SerializeField] private WeaponUpgradeSettings? m_Settings;
    [SerializeField] private OwnedItemUpgrade? m_SaveInfo;
    [SerializeField] private WeaponUpgradeContainerEvent? m_SelectedWeapon;
    [SerializeField] private ConfigGameEvent? m_UpdateWeaponValues;
    [SerializeField] private ToggleEvent? m_HasUpgrade;
    [SerializeField] private ConfigIntEvent? m_SelectedUpgrade;
    [SerializeField] private ConfigIntEvent? m_SelectedUpgradeIndex;
    [SerializeField] private DoubleEvent? m_DeliveryBonus;
    [SerializeField] private BuyableDisplay? m_Premium;
    /// <summary>
    /// Indexed by slot; each dictionary maps a weapon name to the end of its running delivery in
    /// milliseconds.
    /// </summary>
    [SerializeField] private StringLongDictionary?[] m_UpgradeEndTimestamps = System.Array.Empty<StringLongDictionary?>();
    /// <summary>
    /// Indexed by slot; a negative or absent offset means the slot has no special index for a level
    /// that leaves its own stat unchanged.
    /// </summary>
    [SerializeField] private int[] m_ExceptionOffset = System.Array.Empty<int>();
    [SerializeField] private OptionData[] m_Options = [new(), new()];

    /// <summary>
    /// The save of the slot on show, or null when the last recompute could not show one.
    /// </summary>
    [NonSerialized] private OwnedItemUpgrade.OptionContainer? m_ActiveSave;
    /// <summary>
    /// True when an option of the slot has a delivery ending after the time of the last recompute.
    /// </summary>
    [NonSerialized] private bool m_AlreadyUpgrading;
    [NonSerialized] private ConfigIntEvent.ValueChangedDelegate? m_OnUpgradeChanged;
    [NonSerialized] private Action? m_OnLeft;
    [NonSerialized] private Action? m_OnStateChange;
    /// <summary>
    /// Set at the end of Awake, so OnDestroy undoes the registrations once and only if they were
    /// made.
    /// </summary>
    [NonSerialized] private bool m_Registered;

    private Action onLeft => m_OnLeft ??= OnDeliveryLeftChange;
    private Action onStateChange => m_OnStateChange ??= OnStateChange;

    public OptionData[] options => m_Options;

    public bool alreadyUpgrading => m_AlreadyUpgrading;

    private int slot => m_SelectedUpgrade?.value ?? 0;

    protected override void Awake()
    {
        m_OnUpgradeChanged ??= UpgradeChanged;
        m_SelectedUpgrade?.RegisterListener(m_OnUpgradeChanged);
        foreach (var option in m_Options)
        {
            option.m_DeliveryLeftTimestamp?.Register(onLeft);
            option.m_PurchaseButton?.RegisterOnStateChange(onStateChange);
            option.m_PurchaseButton?.SetCurrency(EState.Buying, ECurrencyType.Diamond);
        }
        m_Premium?.SetCurrency(ECurrencyType.Diamond);
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Registered)
            return;
        m_Registered = false;
        if (m_OnUpgradeChanged != null)
            m_SelectedUpgrade?.UnregisterListener(m_OnUpgradeChanged);
        foreach (var option in m_Options)
        {
            option.m_DeliveryLeftTimestamp?.Unregister(onLeft);
            option.m_PurchaseButton?.UnregisterOnStateChange(onStateChange);
        }
    }

    /// <summary>
    /// Prices and button states depend on the clock, so they are worked out anew whenever the panel
    /// is enabled.
    /// </summary>
    protected override void OnEnable() => OnStateChange();

    /// <summary>Recomputes both options of the slot: levels, gains, prices, the buttons' states and premium.</summary>
    public void UpgradeChanged(int upgrade)
    {
        var weapon = m_SelectedWeapon?.value;
        var slots = weapon == null ? null : m_SaveInfo?.Get(weapon.name);
        // Without a clock it cannot be told whether a delivery is still running, so that counts as
        // nothing to show, like a missing weapon, save or slot. Dropping the save blocks
        // purchases; the displays keep their last values.
        if (weapon == null || m_Settings == null || slots == null || upgrade < 0 || upgrade >= slots.count || upgrade >= m_Settings.m_UpgradeSettings.Length
            || !Utils.Time.HasClockSource)
        {
            m_ActiveSave = null;
            return;
        }
        var columns = m_Settings[upgrade].GetStats();
        long now = Utils.Time.GetCurrentTimeMillis();
        m_ActiveSave = slots[upgrade];
        // Settled over all options before the first UpdateOption, because option 0's button
        // already has to know whether option 1 is being delivered.
        m_AlreadyUpgrading = false;
        for (int o = 0; o < m_ActiveSave.count; o++)
            m_AlreadyUpgrading |= m_ActiveSave[o].delivery > now;
        // The slot itself is the default; the exception case further down may replace it.
        if (m_SelectedUpgradeIndex != null)
            m_SelectedUpgradeIndex.value = upgrade;

        // The save raises the level when a delivery starts, not when it ends. An idle option at
        // level 3 shows 4; once started, the save holds 4 and the panel still shows 4 until the
        // delivery is over.
        for (int o = 0; o < m_Options.Length && o < m_ActiveSave.count; o++)
        {
            var entry = m_ActiveSave[o];
            m_Options[o].m_UpgradeLevel?.SetValue(entry.delivery <= now ? entry.upgradeLevel + 1 : entry.upgradeLevel);
        }

        long premium = 0;
        bool hasNext = false;
        for (int i = 0; i < columns.Length && i < m_Options.Length && i < m_ActiveSave.count; i++)
        {
            // Option i normally shows column i. When that gain is 0, the second call takes the
            // following column, wrapping round: with two columns, option 0 moves to 1 and option 1
            // to 0. It accepts 0, so there is no third attempt.
            if (!UpdateOption(weapon, upgrade, i, columns, i, false, now, out bool next))
            {
                // a level that leaves its own stat as it is shows what it changes in the other column, once
                UpdateOption(weapon, upgrade, i, columns, (i + 1) % columns.Length, true, now, out next);
                int offset = upgrade < m_ExceptionOffset.Length ? m_ExceptionOffset[upgrade] : -1;
                if (offset >= 0 && m_SelectedUpgradeIndex != null)
                    m_SelectedUpgradeIndex.value = (int)EWeaponUpgradeType.Base + offset;
            }
            hasNext |= next;
            premium += m_Options[i].m_PremiumCost;
        }
        // The sum mixes both kinds of share: one option finishing for 12 and another bought at
        // once for 40 make 52.
        m_Premium?.SetCurrencyAndCost(ECurrencyType.Diamond, premium);
        if (m_HasUpgrade != null)
            m_HasUpgrade.value = hasNext;
    }

    /// <summary>
    /// Shows one option's next level through stat column <paramref name="column"/>. Returns false, having written
    /// nothing, when that level changes the column by exactly 0 and <paramref name="acceptZero"/> is not set.
    /// </summary>
    public bool UpdateOption(WeaponUpgradeContainer weapon, int upgrade, int option, EWeaponUpgradeStat[] columns, int column, bool acceptZero, long now, out bool hasNext)
    {
        var data = m_Options[option];
        // The caller must have set m_ActiveSave to the save of this same slot, with option inside
        // it.
        var entry = m_ActiveSave![option];
        bool delivering = entry.delivery > now;
        var current = weapon.GetUpgrade(m_SaveInfo!, upgrade, option, 0);
        var next = weapon.GetUpgrade(m_SaveInfo!, upgrade, option, 1);
        // Assigned before the early return, so the caller gets a valid answer on either result.
        hasNext = next != null;
        // at the top level nothing is gained: the missing record must not count as a loss of the current stat
        float gain = next == null ? 0f : Column(next, column) - Column(current, column);
        // Only an exact 0 is refused; a loss is shown as a negative gain. The top level goes on,
        // because its button and prices still have to be cleared.
        if (gain == 0f && next != null && !acceptZero)
            return false;

        data.m_DisplayValue?.SetValue(gain);
        if (data.m_StatID != null)
            data.m_StatID.value = (int)columns[column];
        if (data.m_HasNextLevel != null)
            data.m_HasNextLevel.value = next != null;
        data.m_DeliveryEndTimestamp?.SetValue(entry.delivery);
        var button = data.m_PurchaseButton;
        if (next == null)
        {
            // nothing left to buy: no share of the premium price and no button to press
            data.m_PremiumCost = 0;
            data.m_FinishCost = -1;
            if (button != null)
                button.active = false;
            // True although the gain is 0, so the caller does not try the other column.
            return true;
        }

        long duration = Duration(next);
        data.m_DeliveryDuration?.SetValue(duration);
        // A diamond price above 0 takes precedence; otherwise the gold price applies, even if it
        // is 0.
        var (startCurrency, startPrice) = next.m_PurchaseDiamond > 0 ? (ECurrencyType.Diamond, (long)next.m_PurchaseDiamond) : (ECurrencyType.Gold, (long)next.m_PurchaseGold);
        // A running delivery is priced by what is left: ending at 90000 with now at 60000 leaves
        // 30000 ms. An idle option is priced for the full duration, ready for the moment it
        // starts.
        long remaining = delivering ? entry.delivery - now : duration;
        long finish = weapon.GetCost(remaining);
        data.m_FinishCost = finish;
        if (button != null)
        {
            // Both states get their currency and price before SetState picks one, so the button
            // does not switch to a state with old figures.
            button.SetCurrency(EState.NotBought, startCurrency);
            button.SetCost(EState.NotBought, startPrice);
            button.SetCurrency(EState.Buying, ECurrencyType.Diamond);
            button.SetCost(EState.Buying, finish);
            button.SetState(delivering ? EState.Buying : EState.NotBought);
            button.active = !m_AlreadyUpgrading || delivering;
        }
        // Premium finishes a running delivery at its current finish price, and otherwise buys the
        // whole next level at the instant price.
        data.m_PremiumCost = delivering ? finish : next.m_InstantPurchaseDiamond;
        return true;
    }

    /// <summary>Bound to an option's button: starts the next level's delivery, or finishes the running one now.</summary>
    public void Upgrade(int option)
    {
        var weapon = m_SelectedWeapon?.value;
        if (weapon == null || m_SaveInfo == null || m_ActiveSave == null || option < 0 || option >= m_Options.Length || option >= m_ActiveSave.count
            || m_Options[option].m_PurchaseButton is not { } button)
            return;
        int upgrade = slot;
        // read before anything changes: while a delivery runs this is the level being delivered
        var next = weapon.GetUpgrade(m_SaveInfo, upgrade, option, 1);
        if (next == null)
            return;
        // Read ahead of TryBuy, so the delta carries the price of the state in which the button
        // was pressed. The state returned in previous then decides between finishing and starting.
        var (currency, cost) = button.GetCost();
        if (!button.TryBuy(out var previous))
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        var entry = m_ActiveSave[option];
        string letter = UpgradeOptionLetters.Of(option);
        var request = new VarnexUpgrade.RequestData(EItemType.weapons, weapon.name, upgrade, letter, now);
        var delta = new VarnexUpgrade.Delta.DeltaData(Tuple.Create(currency, cost), EItemType.weapons, weapon.name, letter, upgrade);
        var ends = EndTimestamps(upgrade);
        if (previous == EState.Buying)
        {
            VarnexUpgrade.SendDelivery(request, delta);
            // 0 lies before any current time, so the option counts as idle. The level stays as it
            // is, having been raised when the delivery began.
            entry.delivery = 0;
            ends?.Remove(weapon.name);
        }
        else
        {
            // The same end goes to the request, the save and the dictionary: now at 1000000 with a
            // duration of 60000 gives 1060000 in all three.
            long end = now + Duration(next);
            VarnexUpgrade.SendSimple(request, delta, end);
            entry.upgradeLevel = entry.upgradeLevel + 1;
            entry.delivery = end;
            ends?.Set(weapon.name, end);
        }
        OnStateChange();
    }

    /// <summary>Bound to the premium button: both options' next levels, or their running deliveries, for diamonds at once.</summary>
    public void UpgradePremium()
    {
        var weapon = m_SelectedWeapon?.value;
        if (weapon == null || m_Premium == null || m_ActiveSave == null)
            return;
        // Copied before the purchase, since any recompute rewrites m_PremiumCost; each option is
        // then sent with the share that was part of the price paid.
        long[] costs = new long[m_Options.Length];
        for (int o = 0; o < costs.Length; o++)
            costs[o] = m_Options[o].m_PremiumCost;
        if (!m_Premium.TryBuy())
            return;
        for (int o = 0; o < costs.Length && o < m_ActiveSave.count; o++)
            UpgradePremiumOption(weapon.name, slot, o, costs[o]);
        OnStateChange();
    }

    /// <summary>
    /// Applies one option's part of a premium purchase without taking payment: UpgradePremium has
    /// already done so. The option must lie within m_ActiveSave, and the caller refreshes the panel
    /// afterwards.
    /// </summary>
    public void UpgradePremiumOption(string name, int upgrade, int option, long cost)
    {
        var weapon = m_SelectedWeapon?.value;
        if (weapon == null || m_ActiveSave == null)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        var entry = m_ActiveSave[option];
        string letter = UpgradeOptionLetters.Of(option);
        var request = new VarnexUpgrade.RequestData(EItemType.weapons, name, upgrade, letter, now);
        var delta = new VarnexUpgrade.Delta.DeltaData(Tuple.Create(ECurrencyType.Diamond, cost), EItemType.weapons, name, letter, upgrade);
        // Decided by the clock at this moment. A running delivery is only completed, its level
        // having been counted at the start; an idle option gains a level here.
        if (entry.delivery > now)
        {
            VarnexUpgrade.SendDelivery(request, delta);
            // finished here: its end must not be announced later
            EndTimestamps(upgrade)?.Remove(name);
        }
        else
        {
            // At the top level there is nothing to send, and its share of the price was 0. With 5
            // levels, level 4 may still rise to 5, while level 5 stops here.
            if (entry.upgradeLevel >= Levels(weapon, upgrade, option))
                return;
            VarnexUpgrade.SendInstant(request, delta);
            entry.upgradeLevel = entry.upgradeLevel + 1;
        }
        // Reached from both branches, so the next recompute treats the option as idle.
        entry.delivery = 0;
    }

    /// <summary>The panel again, then the weapon window and whoever shows the weapon's values.</summary>
    public void OnStateChange()
    {
        // The recompute comes first, so listeners of the event find the panel's values already up
        // to date.
        UpgradeChanged(slot);
        m_UpdateWeaponValues?.Raise();
    }

    /// <summary>The prices of running deliveries follow their time left; a delivery that has run out turns its button back.</summary>
    private void OnDeliveryLeftChange()
    {
        UpdateCosts();
        OnTimeChange();
    }

    public void UpdateCosts()
    {
        var weapon = m_SelectedWeapon?.value;
        if (weapon == null)
            return;
        foreach (var option in m_Options)
        {
            // A missing event counts as 0, and a delivery with no time left needs no new finish
            // price.
            long left = option.m_DeliveryLeftTimestamp?.value ?? 0;
            if (left <= 0 || option.m_PurchaseButton == null)
                continue;
            long price = weapon.GetCost(left);
            // the countdown raises every frame; the price moves far less often
            if (price == option.m_FinishCost)
                continue;
            option.m_FinishCost = price;
            option.m_PurchaseButton.SetCost(EState.Buying, price);
        }
    }

    public void OnTimeChange()
    {
        foreach (var option in m_Options)
        {
            // Here a missing event gives -1 instead, because 0 has to pass: it is the value that
            // tells the button its delivery has run out.
            long left = option.m_DeliveryLeftTimestamp?.value ?? -1;
            if (left >= 0)
                option.m_PurchaseButton?.OnTimeChange(left, true);
        }
    }

    /// <summary>
    /// The delivery time shortened by the bonus: 600000 ms with a compensation of 60000 gives
    /// 540000. Without a bonus event the bonus is 0. The displayed duration and the end set by
    /// Upgrade both come from here, so they agree.
    /// </summary>
    private long Duration(WeaponUpgrade next)
        => next.m_DeliveryTime - Utils.Common.GetBonusCompensation(next.m_DeliveryTime, m_DeliveryBonus?.value ?? 0);

    /// <summary>
    /// Null for a slot without a dictionary; callers then skip the end record while the purchase
    /// itself goes through.
    /// </summary>
    private StringLongDictionary? EndTimestamps(int upgrade) => upgrade >= 0 && upgrade < m_UpgradeEndTimestamps.Length ? m_UpgradeEndTimestamps[upgrade] : null;

    /// <summary>
    /// Missing upgrade data counts as 0 levels, which makes UpgradePremiumOption stop before it
    /// sends an instant purchase.
    /// </summary>
    private static int Levels(WeaponUpgradeContainer weapon, int upgrade, int option)
        => upgrade < weapon.m_WeaponUpgradeData.Length && option < weapon.m_WeaponUpgradeData[upgrade].count ? weapon.m_WeaponUpgradeData[upgrade][option].count : 0;

    /// <summary>
    /// A missing record or column counts as 0, so with no current record the gain is the next
    /// level's whole value: 12 against nothing shows 12.
    /// </summary>
    private static float Column(WeaponUpgrade? record, int column) => record != null && column >= 0 && column < record.m_Data.Length ? record.m_Data[column] : 0f;
}

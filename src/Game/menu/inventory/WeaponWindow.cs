/*
 * Fills a weapon detail view from the weapon held in a selection channel and writes the results to
 * UI components and to per-slot and per-stat channels. Awake subscribes one refresh to the
 * selection channel and the update event, then runs it once. Each refresh shows the meta data,
 * picks the weapon to compare with, and writes the slot flags, the delivery times and the stats.
 * Saved levels are looked up by weapon name, and slots and stats are matched by index across
 * arrays and channels. The upgrade line is an asynchronously loaded instance that this component
 * owns and releases when it is replaced or destroyed.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;
using ConfigGameEvent = Fennick.Configs.DataTypes.Events.GameEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The selected weapon's detail view: name, icon and upgrade line, each stat beside the stat of the weapon the
/// comparison nation has equipped, and per upgrade slot whether it exists, whether it can still be upgraded and when
/// its running delivery ends.
/// </summary>
public class WeaponWindow : SceneComponent
{
    /// <summary>
    /// Output channels of one stat. An entry's index in m_DisplayValues is also its index in the
    /// base values and in both option arrays, so reordering entries moves values to other stats.
    /// </summary>
    [Serializable]
    public class DisplayValues
    {
        public FloatEvent? m_UpgradeValue;
        public FloatEvent? m_CompareValue;
        public FloatEvent? m_DifferenceValue;
        /// <summary>
        /// A fraction of the total: 0.5 adds half. When it is null the totals are published
        /// unrounded.
        /// </summary>
        public DoubleEvent? m_BonusModifier;
    }

    /// <summary>What a weapon's levels in effect add to each stat, per option.</summary>
    public class DisplayData
    {
        public WeaponUpgradeContainer m_Weapon;
        public float[] m_StatsA;
        public float[] m_StatsB;

        public DisplayData(WeaponUpgradeContainer weapon, float[] statsA, float[] statsB)
        {
            m_Weapon = weapon;
            m_StatsA = statsA;
            m_StatsB = statsB;
        }
    }

    /// <summary>
    /// The numeric value of Base serves as the slot count, so slots are the enum values from 0 up
    /// to the one before Base.
    /// </summary>
    private const int SlotCount = (int)EWeaponUpgradeType.Base;

    [SerializeField] private WeaponUpgradeSettings? m_Settings;
    [SerializeField] private OwnedItemUpgrade? m_SaveInfo;
    [SerializeField] private MetaObjectContainer? m_DisplayData;
    [SerializeField] private WeaponUpgradeContainerEvent? m_SelectedWeapon;
    [SerializeField] private PlayerEquippedItemObjectEvents? m_PlayerEquipmentEvents;
    [SerializeField] private ConfigGameEvent? m_UpdateValues;
    [SerializeField] private IntEvent? m_UpgradeNationIndex;
    [SerializeField] private LongSOEventContainer? m_UpgradesEndTimestamps;
    [SerializeField] private LongSOEventContainer? m_UpgradesLeftTimestamps;
    [SerializeField] private BoolEventContainer? m_HasUpgrades;
    [SerializeField] private BoolEventContainer? m_MaxUpgrades;
    [SerializeField] private Text? m_WeaponName;
    [SerializeField] private Transform? m_UpgradeLineSocket;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private EnumValue m_IconEnum = new();
    [SerializeField] private EnumValue m_NameEnum = new();
    [SerializeField] private EnumValue? m_UpgradeLineEnum;
    [SerializeField] private DisplayValues[] m_DisplayValues = NewDisplayValues();

    [NonSerialized] private MetaNameIcon? m_NameIcon;
    /// <summary>
    /// The reference whose instance was last requested, compared on each refresh to avoid loading
    /// the same line again.
    /// </summary>
    [NonSerialized] private AssetReferenceValue? m_UpgradeLine;
    [NonSerialized] private ContentHandle<SceneObject>? m_UpgradeLineHandle;
    [NonSerialized] private Action? m_OnWeaponChange;
    [NonSerialized] private ConfigGameEvent.ValueChangedDelegate? m_OnUpdateValues;
    /// <summary>
    /// Set once Awake has subscribed, so that OnDestroy undoes only what was done, and only once.
    /// </summary>
    [NonSerialized] private bool m_Registered;

    private Action onWeaponChange => m_OnWeaponChange ??= OnWeaponChange;

    private MetaNameIcon nameIcon => m_NameIcon ??= new MetaNameIcon(m_WeaponName, m_Icon);

    public DisplayValues[] displayValues => m_DisplayValues;

    protected override void Awake()
    {
        nameIcon.Created();
        m_SelectedWeapon?.Register(onWeaponChange);
        m_OnUpdateValues ??= UpdateValues;
        m_UpdateValues?.RegisterListener(m_OnUpdateValues);
        m_Registered = true;
        // The channel may already hold a weapon that was selected before this component
        // subscribed, so the view is filled without waiting for a change.
        OnWeaponChange();
    }

    protected override void OnDestroy()
    {
        if (!m_Registered)
            return;
        m_Registered = false;
        m_SelectedWeapon?.Unregister(onWeaponChange);
        if (m_OnUpdateValues != null)
            m_UpdateValues?.UnregisterListener(m_OnUpdateValues);
        m_NameIcon?.Release();
        DestroyUpgradeLine();
    }

    public void UpdateValues() => OnWeaponChange();

    public void OnWeaponChange()
    {
        var weapon = m_SelectedWeapon?.value;
        // Leaving here keeps whatever the view showed before. The clock is checked up front
        // because the time left is computed from it further down.
        if (weapon == null || m_Settings == null || m_SaveInfo == null || !Utils.Time.HasClockSource)
            return;
        if (m_SaveInfo.Get(weapon.name) == null)
        {
            Log.Error($"WeaponWindow::OnWeaponChange {m_SaveInfo.name} has no upgrades of {weapon.name}", this);
            return;
        }
        ShowMeta(weapon);

        // Without an equipped weapon to compare, or when the save has no entry for it, the weapon
        // is compared with itself and every difference comes out as 0.
        var compare = CompareWeapon() ?? weapon;
        if (m_SaveInfo.Get(compare.name) == null)
            compare = weapon;
        var upgrade = GenerateDisplayData(weapon, weapon.GetUpgrades(m_SaveInfo, 0, 0), weapon.GetUpgrades(m_SaveInfo, 1, 0));
        // The same weapon would give the same sums, so they are reused.
        var compareData = ReferenceEquals(compare, weapon)
            ? upgrade
            : GenerateDisplayData(compare, compare.GetUpgrades(m_SaveInfo, 0, 0), compare.GetUpgrades(m_SaveInfo, 1, 0));

        // The second argument picks the option, 0 or 1; the third is 0 for the level in effect and
        // 1 for the next one.
        var nextA = weapon.GetUpgrades(m_SaveInfo, 0, 1);
        var nextB = weapon.GetUpgrades(m_SaveInfo, 1, 1);
        var currentA = weapon.GetUpgrades(m_SaveInfo, 0, 0);
        for (int slot = 0; slot < SlotCount; slot++)
        {
            Write(m_HasUpgrades, slot, currentA[slot] != null || nextA[slot] != null);
            Write(m_MaxUpgrades, slot, nextA[slot] != null || nextB[slot] != null);
        }
        RecalculateEndTimestamps(weapon);
        for (int stat = 0; stat < m_DisplayValues.Length; stat++)
            SetDisplayData(upgrade, compareData, stat);
    }

    /// <summary>
    /// Needs m_Settings to be set; OnWeaponChange returns before this call when it is null.
    /// </summary>
    public DisplayData GenerateDisplayData(WeaponUpgradeContainer weapon, WeaponUpgrade?[] optionAUpgrades, WeaponUpgrade?[] optionBUpgrades)
        => new(weapon, WeaponUpgrade.GetUpgradeArrayStats(optionAUpgrades, m_Settings!), WeaponUpgrade.GetUpgradeArrayStats(optionBUpgrades, m_Settings!));

    /// <summary>Whether the slot exists for this weapon: it has a level in effect or one to buy.</summary>
    public static bool RecheckIfHasUpgrade(WeaponUpgrade? current, WeaponUpgrade? next) => current != null || next != null;

    /// <summary>Whether the slot can still be upgraded: some option has a next level.</summary>
    public static bool RecheckIfMaxUpgrades(WeaponUpgrade? optionA, WeaponUpgrade? optionB) => optionA != null || optionB != null;

    /// <summary>Each slot's delivery end is the later of its two options'; the time left never shows below 0.</summary>
    public void RecalculateEndTimestamps(WeaponUpgradeContainer weapon)
    {
        var slots = m_SaveInfo?.Get(weapon.name);
        if (slots == null)
            return;
        long now = Utils.Time.GetCurrentTimeMillis();
        // Bounded by the saved slots as well, so channels of slots missing from the save keep
        // their last value.
        for (int slot = 0; slot < SlotCount && slot < slots.count; slot++)
        {
            // Stays 0 when no option has a delivery, which makes the time left 0 too. With
            // deliveries at 5000 and 8000 and the clock at 6000, the end is 8000 and 2000 is left;
            // at 9000 the end is still 8000 and 0 is left.
            long end = 0;
            var options = slots[slot];
            for (int o = 0; o < options.count; o++)
                end = System.Math.Max(end, options[o].delivery);
            Write(m_UpgradesEndTimestamps, slot, end);
            Write(m_UpgradesLeftTimestamps, slot, System.Math.Max(0, end - now));
        }
    }

    /// <summary>
    /// One stat: the base value plus both options' levels in effect, for the weapon and the compared one; with a bonus
    /// each is raised by its share and taken to the nearest whole number, halves to even.
    /// </summary>
    public void SetDisplayData(DisplayData upgrade, DisplayData compare, int index)
    {
        var display = m_DisplayValues[index];
        if (display == null)
            return;
        double u = Total(upgrade, index);
        double c = Total(compare, index);
        if (display.m_BonusModifier != null)
        {
            // Both weapons get the same bonus. At 0.5, a total of 3 becomes 4.5 and rounds to 4,
            // while 5 becomes 7.5 and rounds to 8.
            double bonus = display.m_BonusModifier.value;
            u = System.Math.Round(u + u * bonus, MidpointRounding.ToEven);
            c = System.Math.Round(c + c * bonus, MidpointRounding.ToEven);
        }
        display.m_UpgradeValue?.SetValue((float)u);
        display.m_CompareValue?.SetValue((float)c);
        // Taken from the rounded totals, so it matches the two numbers shown: 4 against 8 gives 4.
        // It carries no sign, so which weapon is better has to be read from the other two
        // channels.
        display.m_DifferenceValue?.SetValue((float)System.Math.Abs(c - u));
    }

    private static double Total(DisplayData data, int stat)
    {
        // A stat that lies beyond the end of an array adds 0, so arrays shorter than the stat list
        // are accepted.
        var values = data.m_Weapon.m_BaseValues?.m_Data;
        double total = values != null && stat < values.Length ? values[stat] : 0;
        if (stat < data.m_StatsA.Length)
            total += data.m_StatsA[stat];
        if (stat < data.m_StatsB.Length)
            total += data.m_StatsB[stat];
        return total;
    }

    private void ShowMeta(WeaponUpgradeContainer weapon)
    {
        var meta = m_DisplayData?.Find(weapon.name);
        // Name, icon and line stay as they were, and the caller still goes on to the slots and
        // stats.
        if (meta == null)
        {
            Log.Error($"WeaponWindow::ShowMeta {weapon.name} has no display data in {m_DisplayData?.name}", this);
            return;
        }
        // A failure to show the name or icon is logged here so that the upgrade line and the stats
        // are still updated.
        try
        {
            nameIcon.Show(meta, m_NameEnum, m_IconEnum, nameof(WeaponWindow));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"WeaponWindow::ShowMeta {weapon.name}: {e.Message}", this);
        }
        if (m_UpgradeLineEnum?.enumType == null || meta.Get(m_UpgradeLineEnum) is not AssetReferenceValue line)
            return;
        // Refreshes also come from the update event with the weapon unchanged; the instance is
        // then kept rather than loaded again.
        if (m_UpgradeLine != null && string.Equals(m_UpgradeLine.value, line.value, StringComparison.Ordinal))
            return;
        // Has to come before the assignment, because it clears m_UpgradeLine along with the old
        // handle. An empty reference is remembered too and leaves the socket empty.
        DestroyUpgradeLine();
        m_UpgradeLine = line;
        if (m_UpgradeLineSocket != null && !string.IsNullOrEmpty(line.value))
            m_UpgradeLineHandle = ContentKeys.InstantiateAsync(line.value, m_UpgradeLineSocket);
    }

    private void DestroyUpgradeLine()
    {
        // A load that finished without a result has no instance to destroy, so it also goes to the
        // handle release.
        if (m_UpgradeLineHandle is { } handle)
        {
            // an instance still loading is released with its handle
            if (handle.IsDone && handle.Result is { } line)
            {
                ContentKeys.ReleaseInstance(line);
                SceneObject.Destroy(line);
            }
            else
                ContentKeys.Release(handle);
        }
        m_UpgradeLineHandle = null;
        m_UpgradeLine = null;
    }

    /// <summary>
    /// The weapon equipped by the nation at the channel's index, or null when a source is missing,
    /// the index is out of range or nothing is equipped.
    /// </summary>
    private WeaponUpgradeContainer? CompareWeapon()
    {
        if (m_PlayerEquipmentEvents == null || m_UpgradeNationIndex == null)
            return null;
        int nation = m_UpgradeNationIndex.value;
        var nations = m_PlayerEquipmentEvents.m_NationEquippedItemEvents;
        return nation >= 0 && nation < nations.Length ? nations[nation]?.m_WeaponEvent?.value : null;
    }

    private static void Write(LongSOEventContainer? container, int slot, long value)
    {
        // Slots without a channel are skipped, so a container may be shorter than the slot count.
        if (container != null && slot < container.length && container[slot] is { } channel)
            channel.value = value;
    }

    private static void Write(BoolEventContainer? container, int slot, bool value)
    {
        if (container != null && slot < container.length && container[slot] is { } channel)
            channel.value = value;
    }

    private static DisplayValues[] NewDisplayValues()
    {
        // One entry per member of the stat enum, each with empty channels.
        var values = new DisplayValues[System.Enum.GetValues<EWeaponUpgradeStat>().Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = new DisplayValues();
        return values;
    }
}

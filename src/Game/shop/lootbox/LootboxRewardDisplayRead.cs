/*
 * Translates a reward from the backend data into a display record and publishes it for a card.
 * OnEnable subscribes to the reward event and converts the current reward at once; OnRewardChange
 * then runs Read for each new one. Read tries the reward's parts in a fixed order and hands the
 * first match to Currency, Item or Consumable, which look up name, icon and tier in config
 * containers. Records built here are new objects, so the shared templates stay unchanged.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Turns one card's reward into the record the card shows: the first currency, else the first item, else the first
/// consumable; a reward of none of these shows nothing.
/// </summary>
public class LootboxRewardDisplayRead : SceneComponent
{
    [SerializeField] private RewardDataEvent? m_Reward;
    [SerializeField] private RewardDisplayDataEvent? m_RewardDisplay;
    /// <summary>
    /// Templates indexed by the numeric value of ECurrencyType, so their order must follow that
    /// enum.
    /// </summary>
    [SerializeField] private RewardDisplayDataContainer? m_CurrencyRewardData;
    [SerializeField] private WeaponContainer? m_WeaponsContainer;
    [SerializeField] private MetaObjectContainer? m_WeaponDisplayData;
    [SerializeField] private MetaObjectContainerContainer? m_ArmorData;
    [SerializeField] private MetaObjectContainerContainer? m_BinocularData;
    [SerializeField] private MetaObjectContainerContainer? m_HelmetData;
    /// <summary>
    /// One container per consumable type, indexed by the numeric value of EConsumableType.
    /// </summary>
    [SerializeField] private MetaObjectContainerContainer? m_ConsumablesData;
    [SerializeField] private ConsumableStates? m_ConsumablesStates;
    [SerializeField] private EnumValue m_NameEnum = new();
    [SerializeField] private EnumValue m_IconEnum = new();
    [SerializeField] private EnumValue m_TierEnum = new();
    [SerializeField] private EnumValue m_ConsumableNameEnum = new();
    [SerializeField] private EnumValue m_ConsumableIconEnum = new();
    [SerializeField] private EnumValue m_WeaponIconEnum = new();
    /// <summary>The look of a card of free points (type Default), which would otherwise show nothing.</summary>
    [SerializeField] private RewardDisplayData? m_FreePointsDisplay;

    [NonSerialized] private WeaponUpgradeContainer[] m_Weapons = System.Array.Empty<WeaponUpgradeContainer>();
    private Action? m_OnReward;

    /// <summary>
    /// Cached once before the first OnEnable, because Item searches this array for weapon rewards.
    /// </summary>
    protected override void Awake() => m_Weapons = m_WeaponsContainer?.GetData() ?? System.Array.Empty<WeaponUpgradeContainer>();

    protected override void OnEnable()
    {
        m_Reward?.Register(m_OnReward ??= OnRewardChange);
        OnRewardChange();
    }

    protected override void OnDisable()
    {
        if (m_OnReward != null)
            m_Reward?.Unregister(m_OnReward);
    }

    public void OnRewardChange()
    {
        var reward = m_Reward?.value;
        // Without a reward the last published record stays; a reward that Read cannot show does
        // replace it, with null.
        if (reward == null || m_RewardDisplay == null)
            return;
        m_RewardDisplay.value = Read(reward)!;
    }

    public RewardDisplayData? Read(VarnexData.RewardData reward)
    {
        // The order decides what a mixed reward shows: one with both a currency and an item
        // appears as the currency alone.
        if (reward.GetCurrency(out var currency, out long amount))
            return Currency(currency, amount);
        if (reward.GetItem(out var kind, out string name))
            return Item(kind, name);
        if (reward.GetConsumable(out var type, out string consumable, out int count))
            return Consumable(type, consumable, count);
        // Reached only when the reward has no currency, item or consumable; zero points or a
        // missing template fall through to null.
        if (reward.box is { fp: > 0 } box && m_FreePointsDisplay != null)
        {
            var display = ConfigAsset.Create<RewardDisplayData>();
            // Copy first, then overwrite: the count and type set below must win over those of the
            // template.
            display.Copy(m_FreePointsDisplay);
            display.count = box.fp;
            display.rewardType = RewardDisplayData.ERewardType.Default;
            return display;
        }
        return null;
    }

    private RewardDisplayData Currency(ECurrencyType currency, long amount)
    {
        var display = ConfigAsset.Create<RewardDisplayData>();
        var data = m_CurrencyRewardData?.data;
        // A currency beyond the end of the templates, or an empty slot, still yields a record, but
        // one with only its amount and type filled in.
        var template = data != null && (int)currency < data.Length ? data[(int)currency] : null;
        if (template != null)
            display.Copy(template);
        display.count = amount;
        display.rewardType = RewardDisplayData.ERewardType.Currency;
        return display;
    }

    private RewardDisplayData? Item(EItemType kind, string name)
    {
        var keys = new RewardDisplayData.EnumReadData { m_Name = m_NameEnum, m_Icon = m_IconEnum, m_Tier = m_TierEnum, m_WeaponIcon = m_WeaponIconEnum };
        switch (kind)
        {
            case EItemType.weapons:
                // A weapon needs both a display entry and an upgrade container of exactly the same
                // name, case included; if either is missing, the error is logged and the card gets
                // no record.
                if (m_WeaponDisplayData?.Find(name) == null || System.Array.Find(m_Weapons, w => w != null && string.Equals(w.name, name, StringComparison.Ordinal)) == null)
                {
                    Log.Error($"LootboxRewardDisplayRead::Item no display data for the weapon {name}", this);
                    return null;
                }
                return WeaponRewardDisplayData.GetWeaponDisplayData(m_Weapons, m_WeaponDisplayData, keys, name);
            case EItemType.helmets:
                return RewardDisplayData.GetItemRewardFromData(m_HelmetData, name, keys);
            case EItemType.armor:
                return RewardDisplayData.GetItemRewardFromData(m_ArmorData, name, keys);
            case EItemType.binoculars:
                return RewardDisplayData.GetItemRewardFromData(m_BinocularData, name, keys);
            // Other item kinds have no display source here; a new kind needs its own case and
            // container.
            default:
                return null;
        }
    }

    private RewardDisplayData? Consumable(EConsumableType type, string name, int count)
    {
        var data = m_ConsumablesData?.data;
        // A type without a container gives null here and -1 as position below, so the method
        // returns null and does not index out of range.
        var container = data != null && (int)type < data.Length ? data[(int)type] : null;
        int position = container?.IndexOf(name) ?? -1;
        if (container == null || position < 0)
            return null;
        var meta = container[position];
        var states = m_ConsumablesStates?.m_SplitDataByType;
        var typed = states != null && (int)type < states.Count ? states[(int)type] : null;
        var display = ConfigAsset.Create<RewardDisplayData>();
        // The state is found by the position of the name in the config container, so both lists
        // must keep the same order. Without a matching state the tier is 0, which LootboxClaim
        // still shows as a badge, since it hides only negative tiers.
        display.tier = typed != null && position < typed.Count ? typed[position].m_Tier.value : 0;
        display.icon = meta.Get(m_ConsumableIconEnum) as AssetReferenceValue;
        display.name = (meta.Get(m_ConsumableNameEnum) as PhraseIdValue)?.value;
        // LootboxInfo reads the effect text and boost values from this object; without it the info
        // popup of a consumable is empty.
        display.item = meta;
        display.count = count;
        display.rewardType = RewardDisplayData.ERewardType.Consumable;
        return display;
    }
}

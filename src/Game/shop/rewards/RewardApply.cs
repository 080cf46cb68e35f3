/*
 * Turns reward records written into two channels into changes of currencies, item states and
 * consumables. Both handlers end in ClaimReward, which passes the record section by section to
 * RewardDataClaim and then raises the notification recheck. Awake also applies a level-up record
 * that is already waiting, and OnDestroy empties that channel in return.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Applies the rewards written into the lootbox-card and level-up channels to the local state.</summary>
public class RewardApply : SceneComponent
{
    [SerializeField] private RewardDataEvent? m_ClaimedLootboxReward;
    [SerializeField] private RewardDataEvent? m_ClaimedLevelUpReward;
    [SerializeField] private LongSOEventContainer? m_Currencies;
    [SerializeField] private ItemStateContainer?[]? m_Items;
    [SerializeField] private ConsumableStates? m_ConsumableStates;
    [SerializeField] private BoolEvent? m_ReceivedConsumable;
    [SerializeField] private IntEvent? m_NavigationItemType;
    [SerializeField] private StringEvent? m_NavigationItemName;
    [SerializeField] private SOEvent? m_RecheckNotifications;

    private Action? m_OnLootbox, m_OnLevelUp;

    // a level-up reward written while the menu was not loaded is applied when it loads
    protected override void Awake()
    {
        m_ClaimedLootboxReward?.Register(m_OnLootbox ??= OnLootboxRewardClaim);
        m_ClaimedLevelUpReward?.Register(m_OnLevelUp ??= OnLevelUpRewardClaim);
        // Only the level-up channel is read at load; a lootbox reward is applied when its channel
        // reports it. With nothing waiting the value is null and ClaimReward returns.
        OnLevelUpRewardClaim();
    }

    protected override void OnDestroy()
    {
        if (m_OnLootbox != null)
            m_ClaimedLootboxReward?.Unregister(m_OnLootbox);
        if (m_OnLevelUp != null)
            m_ClaimedLevelUpReward?.Unregister(m_OnLevelUp);
        // The channel can outlive this component, and a record left in it would be applied a
        // second time by the next Awake. It is cleared after unregistering, so the null does not
        // come back through the handler.
        if (m_ClaimedLevelUpReward != null)
            m_ClaimedLevelUpReward.value = null!;
    }

    public void OnLootboxRewardClaim() => ClaimReward(m_ClaimedLootboxReward?.value);

    public void OnLevelUpRewardClaim() => ClaimReward(m_ClaimedLevelUpReward?.value);

    public void ClaimReward(Fennick.VarnexData.RewardData? reward)
    {
        if (reward == null)
            return;
        // Amounts and dictionaries are optional: a section that is null is skipped inside the
        // claim method, so no check is needed here.
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.Gold), reward.gold);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.Diamond), reward.diamond);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.TraitPoint), reward.traitPoint);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.TalentLvl), reward.talentLvl);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.Recon), reward.recon);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.Pumpkin), reward.pmp);
        RewardDataClaim.ClaimCurrency(Currency(ECurrencyType.Snowmen), reward.smen);

        // The four gear sections share the navigation channels, so the last one present wins: a
        // reward with armor and weapons leaves the navigation type at weapons.
        RewardDataClaim.ClaimItem(m_Items, (int)EItemType.armor, reward.armor, m_NavigationItemName, m_NavigationItemType);
        RewardDataClaim.ClaimItem(m_Items, (int)EItemType.binoculars, reward.binoculars, m_NavigationItemName, m_NavigationItemType);
        RewardDataClaim.ClaimItem(m_Items, (int)EItemType.helmets, reward.helmets, m_NavigationItemName, m_NavigationItemType);
        RewardDataClaim.ClaimItem(m_Items, (int)EItemType.weapons, reward.weapons, m_NavigationItemName, m_NavigationItemType);
        // Roles pass no navigation channels, which keeps the target set by the gear sections
        // above.
        RewardDataClaim.ClaimItem(m_Items, (int)EItemType.roles, reward.roles, null, null);

        RewardDataClaim.ClaimConsumable(EConsumableType.meds, m_ConsumableStates, reward.meds, m_ReceivedConsumable);
        RewardDataClaim.ClaimConsumable(EConsumableType.ammo, m_ConsumableStates, reward.ammo, m_ReceivedConsumable);
        RewardDataClaim.ClaimConsumable(EConsumableType.camo, m_ConsumableStates, reward.camo, m_ReceivedConsumable);
        RewardDataClaim.ClaimConsumable(EConsumableType.mre, m_ConsumableStates, reward.mre, m_ReceivedConsumable);

        // Raised after the last section, so listeners check the complete new state and not a
        // half-applied reward.
        m_RecheckNotifications?.Raise();
    }

    private LongEvent? Currency(ECurrencyType type)
    {
        // The enum value is the position in the container. A currency past its end gives null,
        // which ClaimCurrency ignores.
        var data = m_Currencies?.data;
        return data != null && (int)type < data.Length ? data[(int)type] : null;
    }
}

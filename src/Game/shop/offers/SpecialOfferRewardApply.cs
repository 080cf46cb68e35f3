/*
 * Turns the purchase signal into local credit. Start hooks OnPurchased to the purchased channel; a
 * raise sends the player to the main menu, suspends the item watch of the SpecialOfferFallback on
 * the same object, passes the reward record through Claim, resumes the watch and then raises the
 * rewards-applied channel. The record is read from its channel at that moment, so it must be set
 * before the purchased event is raised.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Credits a bought offer locally with what the backend granted (its answer's reward record), while the fallback
/// check does not watch, so the items just bought ask for no replacement; then the next offer is set up.
/// </summary>
public class SpecialOfferRewardApply : SceneComponent
{
    [SerializeField] private RewardDataEvent? m_OfferRewardData;
    [SerializeField] private SOEvent? m_ReturnToMainMenu;
    [SerializeField] private SOEvent? m_OnSpecialOfferPurchased;
    [SerializeField] private SOEvent? m_OnSpecialOfferRewardsApplied;
    [SerializeField] private LootboxCount? m_LootboxCount;
    [SerializeField] private LongEvent? m_Gold;
    [SerializeField] private LongEvent? m_Diamonds;
    [SerializeField] private SOEvent? m_OpenLootboxWindow;
    [SerializeField] private ConsumableStates? m_ConsumableStates;
    [SerializeField] private ItemStateContainer?[] m_ItemStates = System.Array.Empty<ItemStateContainer?>();
    [SerializeField] private MetaObjectContainer? m_AllCrests;
    [SerializeField] private MetaObjectList? m_OwnedCrests;
    [SerializeField] private MetaObjectList? m_AvailableCrests;

    private SpecialOfferFallback? m_Fallback;
    private Action? m_OnPurchased;
    private bool m_Registered;

    protected override void Start()
    {
        // Without a fallback component on this object the calls on it are skipped and the reward
        // is still credited.
        m_Fallback = GetComponent<SpecialOfferFallback>();
        // The delegate is kept in a field so that OnDestroy removes the same instance that is
        // registered here.
        m_OnSpecialOfferPurchased?.Register(m_OnPurchased ??= OnPurchased);
        m_Registered = true;
    }

    protected override void OnDestroy()
    {
        // Only Start sets the flag, so an object destroyed before it started does not pass a null
        // delegate to Unregister.
        if (m_Registered)
            m_OnSpecialOfferPurchased?.Unregister(m_OnPurchased!);
        m_Registered = false;
    }

    public void OnPurchased()
    {
        m_ReturnToMainMenu?.Raise();
        m_Fallback?.UnregisterItemChanges();
        // If a claim throws, the watch still resumes, but the exception travels on and the applied
        // event is not raised.
        try
        {
            if (m_OfferRewardData?.value is { } reward)
                Claim(reward);
        }
        finally
        {
            m_Fallback?.RegisterItemChanges();
        }
        m_OnSpecialOfferRewardsApplied?.Raise();
    }

    /// <summary>
    /// Passes each field on without testing it for zero or empty, so RewardDataClaim decides what
    /// an absent reward means.
    /// </summary>
    private void Claim(Fennick.VarnexData.RewardData reward)
    {
        RewardDataClaim.ClaimCurrency(m_Gold, reward.gold);
        RewardDataClaim.ClaimCurrency(m_Diamonds, reward.diamond);
        RewardDataClaim.ClaimBox(m_LootboxCount, reward.box, m_OpenLootboxWindow);
        RewardDataClaim.ClaimItem(m_ItemStates, (int)EItemType.armor, reward.armor, null, null);
        RewardDataClaim.ClaimItem(m_ItemStates, (int)EItemType.binoculars, reward.binoculars, null, null);
        RewardDataClaim.ClaimItem(m_ItemStates, (int)EItemType.helmets, reward.helmets, null, null);
        RewardDataClaim.ClaimItem(m_ItemStates, (int)EItemType.weapons, reward.weapons, null, null);
        RewardDataClaim.ClaimCrest(m_AllCrests, m_OwnedCrests, m_AvailableCrests, reward.crest);
        RewardDataClaim.ClaimConsumable(EConsumableType.meds, m_ConsumableStates, reward.meds, null);
        RewardDataClaim.ClaimConsumable(EConsumableType.ammo, m_ConsumableStates, reward.ammo, null);
        RewardDataClaim.ClaimConsumable(EConsumableType.camo, m_ConsumableStates, reward.camo, null);
        RewardDataClaim.ClaimConsumable(EConsumableType.mre, m_ConsumableStates, reward.mre, null);
    }
}

/*
 * Listens to the store's consume and failure events and answers them on the store response
 * channel. HandleSuccessResponse looks up the product's code and kind, and the method for that
 * kind checks its data and returns a step that has not run yet. Success is published first, then
 * the step stores values and raises the popup or offer events. A ResolutionException on the way
 * leads to a logged error and a failure response. The backend's reward record is read from the
 * shared IAPStoreSetup, so it must be in place before the consume event fires.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.VarnexData;
using SOEvents;
using PopupReward = Fennick.UI.MainMenu.RewardData;
using Reward = Fennick.VarnexData.Reward;

namespace Fennick;

/// <summary>
/// Turns a consumed real-money purchase into its result. A diamond pack shows what the backend granted (the
/// answer's reward record) plus the bonuses of prepared live events, and moves the pack's local tier on; an offer
/// hands the answer to the offer logic. The whole result is worked out first: only then is success published, and
/// any gap publishes failure with a logged error, so the popup never reports a purchase that granted nothing.
/// </summary>
public class IAPResolver : SceneComponent
{
    public const int s_DiamondPhrase = 9;

    [SerializeField] private IAPStoreSetup? m_IAppEvents;
    [SerializeField] private MetaObjectContainer? m_ItemTiers;
    [SerializeField] private EnumValue m_Count = new();
    [SerializeField] private TieredSpecialDictionary? m_TieredSpecials;
    [SerializeField] private VarnexOfferDataContainer? m_Offers;
    [SerializeField] private MetaObjectContainerContainer? m_BonusMeta;
    [SerializeField] private EnumValue m_BonusCountEnum = new();
    [SerializeField] private EnumValue m_BonusCurrencyEnum = new();
    [SerializeField] private PopupDataList? m_PopupOrder;
    [SerializeField] private SOEvent? m_ShowInstantlyPopup;
    [SerializeField] private SOEvent? m_HandleOffer;
    [SerializeField] private IntEvent? m_NextOfferId;
    [SerializeField] private RewardDataEvent? m_OfferRewardData;

    private Action? m_OnConsumed, m_OnFailed;

    /// <summary>A purchase whose result cannot be worked out from the configuration or the answer.</summary>
    private sealed class ResolutionException(string message) : InvalidOperationException(message);

    protected override void Awake()
    {
        m_IAppEvents?.consumeEvent?.Register(m_OnConsumed ??= OnPurchaseConsumed);
        m_IAppEvents?.failureEvent?.Register(m_OnFailed ??= OnPurchaseFailed);
    }

    protected override void OnDestroy()
    {
        if (m_OnConsumed != null)
            m_IAppEvents?.consumeEvent?.Unregister(m_OnConsumed);
        if (m_OnFailed != null)
            m_IAppEvents?.failureEvent?.Unregister(m_OnFailed);
    }

    public void OnPurchaseConsumed() => HandleSuccessResponse(m_IAppEvents?.consumeEvent?.transaction?.productId);

    public void OnPurchaseFailed() => HandleFailResponse();

    public void HandleSuccessResponse(string? sku)
    {
        // Holds the outward effects until the checks have passed. It runs outside the try, so
        // whatever may throw a ResolutionException has to happen while the step is being built,
        // not inside it.
        Action commit;
        try
        {
            // -1 stands for an unknown store id, and also for a listed product whose configured
            // name was not a readable number. Code 0 is valid.
            int code = FindItemCode(sku);
            if (code < 0)
                throw new ResolutionException($"{sku} is not a product of the catalogue");
            commit = FindItemType(sku) switch
            {
                IAPProductContainer.ProductData.IAPType.Currency => OnDiamonds(code),
                IAPProductContainer.ProductData.IAPType.Offer => OnOffer(),
                IAPProductContainer.ProductData.IAPType.Subscription => OnSubscription(),
                _ => throw new ResolutionException($"{sku} has no product kind"),
            };
        }
        catch (ResolutionException e)
        {
            Log.Error($"IAPResolver::HandleSuccessResponse the purchase of {sku} cannot be resolved: {e.Message}", this);
            HandleFailResponse();
            return;
        }
        // Published before the step runs, so the response already reads success when the reward
        // popup or the offer logic is triggered.
        Respond(IAPStoreSetup.Success);
        commit();
    }

    public void HandleFailResponse() => Respond(IAPStoreSetup.Failure);

    public int FindItemCode(string? sku) => m_IAppEvents?.products?.Find(sku)?.m_Code ?? -1;

    public IAPProductContainer.ProductData.IAPType FindItemType(string? sku)
        => m_IAppEvents?.products?.Find(sku)?.m_Type ?? IAPProductContainer.ProductData.IAPType.None;

    /// <summary>Works out the pack's reward popup and next tier; the returned step shows and stores them.</summary>
    public Action OnDiamonds(int itemCode)
    {
        // The code as invariant text, such as "12", is the shared key for the saved tier, the tier
        // list and the event bonuses.
        string itemName = itemCode.ToString(CultureInfo.InvariantCulture);
        var record = m_TieredSpecials?.Get(itemName);
        // A pack with no saved record starts at tier 0.
        int tier = record?.tier ?? 0;
        var tiers = FindTierMetaContainer(itemName) ?? throw new ResolutionException($"pack {itemName} has no tier list");
        // The saved tier may not fit the configured list: with three tiers, 0 to 2 pass and 3 is
        // refused.
        if (tier < 0 || tier >= tiers.lenght)
            throw new ResolutionException($"pack {itemName} has no tier {tier.ToString(CultureInfo.InvariantCulture)}");
        var granted = m_IAppEvents?.rewardData ?? throw new ResolutionException($"pack {itemName} came without the backend's reward");

        var reward = new Reward { apply = new Reward.AppliedReward() };
        // The popup's amounts come from the backend's answer alone; the configured bonuses go into
        // a separate reward used for comparison.
        SetupDiamondReward(reward, granted);
        // the backend credits the event bonus by the same rule; the popup shows its grant and only a gap is told
        var expected = new Reward { apply = new Reward.AppliedReward() };
        // Uses the tier just bought, before it moves on. A missing bonus table or tier throws here
        // and turns the whole result into a failure.
        SetupBonusReward(expected, itemName, tier);
        CheckBonus(expected.apply, reward.apply, itemName);
        reward.phrase = s_DiamondPhrase;
        // the backend has applied the purchase already and sends the document again: the popup only shows it
        var popup = new PopupReward(string.Empty) { m_Data = new Fennick.UI.MainMenu.Reward { rewards = reward }, m_Applied = true };
        // Moves one tier up and stays on the last: with three tiers, 0 becomes 1, 1 becomes 2, and
        // 2 remains 2.
        var next = new TieredSpecial { tier = System.Math.Min(tier + 1, tiers.lenght - 1) };
        return () =>
        {
            if (m_TieredSpecials != null)
            {
                _ = m_TieredSpecials.dictionary;
                m_TieredSpecials.Set(itemName, next);
            }
            // Queued at the front before the show event is raised, so the dialog can find this
            // reward ahead of popups already waiting.
            m_PopupOrder?.PushFront(popup);
            m_ShowInstantlyPopup?.Raise();
        };
    }

    public Action OnOffer()
    {
        var answer = m_IAppEvents?.rewardData;
        // Tests for presence, not size: an id of 0 is accepted, a missing one throws.
        if (answer?.ofrs?.id is not { } offerId)
            throw new ResolutionException("the offer's answer names no next offer");
        return () =>
        {
            // The id and the reward are stored before m_HandleOffer is raised, because its
            // listeners may read both.
            if (m_NextOfferId != null)
                m_NextOfferId.value = offerId;
            if (m_OfferRewardData != null)
                m_OfferRewardData.value = answer;
            m_HandleOffer?.Raise();
        };
    }

    /// <summary>
    /// Throws while the step is being built, so a subscription ends in the failure response.
    /// </summary>
    public Action OnSubscription() => throw new ResolutionException("a real-money subscription has no resolution");

    /// <summary>
    /// Null covers both a pack that is not listed and one whose value is not a MetaContainer;
    /// OnDiamonds treats the two alike.
    /// </summary>
    public MetaContainer? FindTierMetaContainer(string itemName) => m_ItemTiers?.Find(itemName)?.value as MetaContainer;

    /// <summary>The currencies the backend granted, as its answer names them.</summary>
    public static void SetupDiamondReward(Reward reward, Fennick.VarnexData.RewardData granted)
    {
        // The caller must have set apply; both rewards in OnDiamonds are created with one.
        var apply = reward.apply!;
        Add(apply, ECurrencyType.Gold, granted.gold);
        Add(apply, ECurrencyType.Diamond, granted.diamond);
        Add(apply, ECurrencyType.TraitPoint, granted.traitPoint);
        Add(apply, ECurrencyType.TalentLvl, granted.talentLvl);
        Add(apply, ECurrencyType.Pumpkin, granted.pmp);
        Add(apply, ECurrencyType.Snowmen, granted.smen);
    }

    private static void Add(Reward.AppliedReward apply, ECurrencyType currency, long? amount)
    {
        // A missing amount and a zero are both skipped, so the popup gets no entry for a currency
        // that was not granted.
        if (amount is { } value and not 0)
            apply.AddReward(currency, value);
    }

    public void SetupBonusReward(Reward reward, string itemId, int tier)
    {
        // Without live events the reward stays as it came in, and CheckBonus then has nothing to
        // compare.
        if (m_Offers?.data is not { Length: > 0 } offers)
            return;
        long now = Fennick.Utils.Time.HasClockSource ? Fennick.Utils.Time.GetCurrentTimeMillis() : 0;
        foreach (var offer in offers)
        {
            if (offer == null)
                continue;
            // The event type's number is the index of its bonus table. Bonuses of several granting
            // events are added to the same reward.
            if (Fennick.UI.MainMenu.VarnexOfferBonusPurchase.GrantsBonus(offer, now))
                SetupSingleBonusReward(reward, itemId, tier, (int)offer.type);
        }
    }

    private void CheckBonus(Reward.AppliedReward expected, Reward.AppliedReward shown, string itemName)
    {
        // the pack's own diamonds hide a diamond bonus: only the other currencies can be told apart
        foreach (var currency in new[] { ECurrencyType.Gold, ECurrencyType.Pumpkin, ECurrencyType.Snowmen })
        {
            long bonus = Amount(expected, currency);
            // Only warns; the purchase still succeeds. With an expected gold bonus of 500, an
            // answer of 300 is logged, while 500 or more passes.
            if (bonus > 0 && Amount(shown, currency) < bonus)
                Log.Warning($"IAPResolver::OnDiamonds pack {itemName}: the backend's answer lacks the {currency} event bonus of {bonus.ToString(CultureInfo.InvariantCulture)}", this);
        }
    }

    /// <summary>
    /// A currency added to the list in CheckBonus needs a case here too, otherwise its bonus reads
    /// as 0 and is never compared.
    /// </summary>
    private static long Amount(Reward.AppliedReward apply, ECurrencyType currency) => currency switch
    {
        ECurrencyType.Gold => apply.gold ?? 0,
        ECurrencyType.Pumpkin => apply.pmp ?? 0,
        ECurrencyType.Snowmen => apply.smen ?? 0,
        _ => 0,
    };

    public void SetupSingleBonusReward(Reward reward, string itemId, int tier, int offerType)
    {
        var bonuses = m_BonusMeta != null && offerType >= 0 && offerType < m_BonusMeta.length ? m_BonusMeta[offerType] : null;
        if (bonuses == null)
            throw new ResolutionException($"live event {offerType.ToString(CultureInfo.InvariantCulture)} has no bonus table");
        // An event may leave a pack out, which simply means no bonus. Once the pack is listed, a
        // missing tier entry counts as a configuration error and throws.
        if (bonuses.Find(itemId)?.value is not MetaContainer tiers)
            return;
        if (tiers[tier] is not EnumLinkedContainer bonus)
            throw new ResolutionException($"live event {offerType.ToString(CultureInfo.InvariantCulture)} has no bonus for tier {tier.ToString(CultureInfo.InvariantCulture)} of {itemId}");
        long amount = (bonus.Get(m_BonusCountEnum) as LongValue)?.value ?? 0;
        int currency = (bonus.Get(m_BonusCurrencyEnum) as IntValue)?.value ?? -1;
        // A missing or zero amount adds nothing, and the currency is then not used.
        if (amount != 0)
            reward.apply!.AddReward((ECurrencyType)currency, amount);
    }

    private void Respond(int response)
    {
        if (m_IAppEvents?.storeResponse is { } channel)
            channel.value = response;
    }
}

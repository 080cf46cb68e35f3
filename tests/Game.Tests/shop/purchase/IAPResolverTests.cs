/*
 * Plays a purchase from the consume event to its effects. Consume stores the backend's answer in
 * m_Setup and raises the event; the IAPResolver on the active holder handles it within that call,
 * so the tests check the popup queue, the tiers and m_Responses straight afterwards without
 * stepping a frame. The constructor builds a catalogue with one resolvable pack, an offer and
 * several products that must fail, wires the resolver on an inactive holder and then activates it.
 * Two tests go further, to the revenue and analytics listeners on the same event and to the
 * display that claims the reward.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;
using Game.Tests.Events;
using Platform.Attribution;
using SOEvents;
using PopupReward = Fennick.UI.MainMenu.RewardData;

namespace Game.Tests.Shop.Purchase;

/// <summary>
/// The resolution of a consumed purchase: what the popup shows, the tier it leaves, the store response, and the
/// revenue and analytics reports.
/// </summary>
public sealed class IAPResolverTests : IDisposable
{
    private readonly IAPStoreSetup m_Setup = ConfigAsset.Create<IAPStoreSetup>();
    private readonly EnumType m_Fields = ConfigAsset.Create<EnumType>();
    private readonly TieredSpecialDictionary m_Tiers = ConfigAsset.Create<TieredSpecialDictionary>();
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>();
    private readonly SOEvent m_ShowNow = ConfigAsset.Create<SOEvent>();
    private readonly VarnexOfferDataContainer m_Offers = ConfigAsset.Create<VarnexOfferDataContainer>();
    private readonly MetaObjectContainerContainer m_Bonuses = ConfigAsset.Create<MetaObjectContainerContainer>();
    private readonly SOEvent m_HandleOffer = ConfigAsset.Create<SOEvent>();
    private readonly IntEvent m_NextOffer = ConfigAsset.Create<IntEvent>();
    private readonly RewardDataEvent m_OfferReward = ConfigAsset.Create<RewardDataEvent>();
    private readonly SceneObject m_Holder;
    /// <summary>
    /// Collects the response at each raise, so a test also notices a second or missing answer and
    /// not just a wrong value.
    /// </summary>
    private readonly List<int> m_Responses = new();
    private readonly IAPResolver m_Resolver;
    private int m_ShowNowRaises;

    public IAPResolverTests()
    {
        new HeadlessHost().Reset();
        m_Holder = new SceneObject("Purchases");
        // Position 0 is the count and 1 the currency. Tier writes its values in this order and the
        // EnumValue keys below use the same indices, so all three must change together.
        m_Fields.m_EnumValues = ["Count", "Currency"];
        m_Setup.products = ConfigAsset.Create<IAPProductContainer>();
        m_Setup.products.Add("pack", 1001, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.products.Add("offer", 2101, IAPProductContainer.ProductData.IAPType.Offer);
        // The products from here on must fail: sub and nokind through their kind, badname with its
        // id of -1, and notiers because no tier table is named 1009.
        m_Setup.products.Add("sub", 3001, IAPProductContainer.ProductData.IAPType.Subscription);
        m_Setup.products.Add("nokind", 4001, IAPProductContainer.ProductData.IAPType.None);
        m_Setup.products.Add("badname", -1, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.products.Add("notiers", 1009, IAPProductContainer.ProductData.IAPType.Currency);
        m_Setup.consumeEvent = ConfigAsset.Create<IAPEvent>();
        m_Setup.failureEvent = ConfigAsset.Create<SOEvent>();
        m_Setup.storeResponse = ConfigAsset.Create<IntEvent>();
        m_Setup.storeResponse.Register(() => m_Responses.Add(m_Setup.storeResponse.value));
        m_ShowNow.Register(() => m_ShowNowRaises++);
        var tiers = ConfigAsset.Create<MetaContainer>();
        // Three tiers, so 2 is the highest index. The amounts differ per tier, which lets a test
        // tell a table value from the backend's grant.
        tiers.m_Data = [Tier(100), Tier(120), Tier(150)];
        var pack = ConfigAsset.Create<MetaObject>("1001");
        pack.value = tiers;
        var items = ConfigAsset.Create<MetaObjectContainer>();
        items.m_Data = [pack];
        m_Holder.SetActive(false);
        m_Resolver = m_Holder.AddComponent<IAPResolver>()
            .Set("m_IAppEvents", m_Setup).Set("m_ItemTiers", items).Set("m_Count", new EnumValue(m_Fields, 0))
            .Set("m_TieredSpecials", m_Tiers).Set("m_Offers", m_Offers).Set("m_BonusMeta", m_Bonuses)
            .Set("m_BonusCountEnum", new EnumValue(m_Fields, 0)).Set("m_BonusCurrencyEnum", new EnumValue(m_Fields, 1))
            .Set("m_PopupOrder", m_Queue).Set("m_ShowInstantlyPopup", m_ShowNow)
            .Set("m_HandleOffer", m_HandleOffer).Set("m_NextOfferId", m_NextOffer).Set("m_OfferRewardData", m_OfferReward);
        m_Holder.SetActive(true);
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(m_Holder);
        new HeadlessHost().Reset();
    }

    /// <summary>
    /// Pack tiers leave the currency at -1; a bonus tier that pays out passes an ECurrencyType cast
    /// to int.
    /// </summary>
    private EnumLinkedContainer Tier(long count, int currency = -1)
    {
        var tier = ConfigAsset.Create<EnumLinkedContainer>();
        tier.m_Data = [new EnumLinkedData(m_Fields, new LongValue { value = count }, new IntValue { value = currency })];
        return tier;
    }

    /// <summary>
    /// The answer goes in first, because SetValues raises the event and the resolver reads
    /// rewardData while handling it.
    /// </summary>
    private void Consume(string sku, EBillingPurchaseStatus status, RewardData? answer)
    {
        m_Setup.rewardData = answer;
        m_Setup.consumeEvent!.SetValues(new IAPTransaction(sku, "order-1", "receipt-1") { status = status });
    }

    /// <summary>
    /// Peeks without removing, so a test can call it repeatedly. An empty queue or a record of
    /// another type throws.
    /// </summary>
    private Reward.AppliedReward Shown() => ((PopupReward)m_Queue.PeekFront()!).m_Data.rewards!.apply!;

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void APackShowsWhatTheBackendGrantedAndMovesItsTierOn(int? tier, int next)
    {
        // With null no entry is written at all. The expected next tier is 1 as for 0, so a missing
        // entry counts as tier 0.
        if (tier is { } start)
            m_Tiers.Set("1001", new TieredSpecial { tier = start });

        // At tier 0 the client's table says 100 and at tier 2 it says 150, so a popup with 120 in
        // those cases can come only from the answer.
        Consume("pack", EBillingPurchaseStatus.Valid, new RewardData { diamond = 120 });

        // the answer's grant, not the client's table for that tier
        Assert.Equal(120, Shown().diamond);
        Assert.Null(Shown().gold);
        var popup = (PopupReward)m_Queue.PeekFront()!;
        Assert.Equal((IAPResolver.s_DiamondPhrase, true, ""), (popup.m_Data.rewards!.phrase, popup.m_Applied, popup.id));
        // The tier rises by one and stops at the last index: 0 gives 1, 1 gives 2, and 2 stays 2.
        Assert.Equal(next, m_Tiers.Get("1001")!.tier);
        Assert.Equal([IAPStoreSetup.Success], m_Responses);
        Assert.Equal(1, m_ShowNowRaises);
    }

    // The backend credits the prepared events' bonus: the popup shows its grant, never a bonus it did not credit.
    [Theory]
    [InlineData(50L, false)]
    [InlineData(null, true)]
    public void APreparedEventsBonusIsShownAsTheBackendCreditedItAndAGapIsLogged(long? creditedPumpkins, bool warned)
    {
        using var log = Log.Capture();
        // Tier 1 selects the second entry of each bonus list: 50 pumpkins in one, 20 snowmen in
        // the other.
        m_Tiers.Set("1001", new TieredSpecial { tier = 1 });
        m_Bonuses.m_Data = [Bonuses(Tier(0), Tier(50, (int)ECurrencyType.Pumpkin)), Bonuses(Tier(0), Tier(20, (int)ECurrencyType.Snowmen))];
        // Only the Halloween offer is both a live event and prepared, so just the pumpkin bonus is
        // expected; the Christmas one is not prepared and must not bring in snowmen.
        m_Offers.m_Data = [Offer(ELiveOpType.None, true), Offer(ELiveOpType.Halloween, true), Offer(ELiveOpType.Christmas, false)];

        Consume("pack", EBillingPurchaseStatus.Valid, new RewardData { diamond = 120, pmp = creditedPumpkins });

        Assert.Equal((creditedPumpkins, 120L, (long?)null), (Shown().pmp, Shown().diamond, Shown().smen));
        Assert.Equal([IAPStoreSetup.Success], m_Responses);
        Assert.Equal(warned, log.Lines.Any(l => l.message.Contains("lacks the Pumpkin event bonus of 50", StringComparison.Ordinal)));
    }

    private MetaObjectContainer Bonuses(params EnumLinkedContainer[] tiers)
    {
        var list = ConfigAsset.Create<MetaContainer>();
        list.m_Data = tiers;
        var pack = ConfigAsset.Create<MetaObject>("1001");
        pack.value = list;
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.m_Data = [pack];
        return container;
    }

    private static VarnexOfferData Offer(ELiveOpType type, bool prepared)
    {
        var offer = ConfigAsset.Create<VarnexOfferData>();
        offer.ForceSetType(type);
        offer.ForceSetPrepared(prepared);
        return offer;
    }

    [Theory]
    [InlineData("sub")]
    [InlineData("nokind")]
    [InlineData("badname")]
    [InlineData("unlisted")]
    [InlineData("notiers")]
    public void AProductThatCannotBeResolvedEndsInFailureAndGrantsNothing(string sku)
    {
        using var log = Log.Capture();

        // The answer carries a real grant, so the failure comes from the product and not from an
        // empty answer.
        Consume(sku, EBillingPurchaseStatus.Valid, new RewardData { diamond = 100 });

        Assert.Equal([IAPStoreSetup.Failure], m_Responses);
        Assert.True(m_Queue.isEmpty);
        // No tier entry may appear, or a failed purchase would move a pack's tier on.
        Assert.Empty(m_Tiers.dictionary);
        Assert.Contains(log.Lines, l => l.message.StartsWith("IAPResolver::HandleSuccessResponse", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOfferHandsTheAnswerOverAndOneWithoutAnOfferIdFails()
    {
        int handed = 0;
        m_HandleOffer.Register(() => handed++);
        var answer = new RewardData { gold = 20000, ofrs = new OfferData { id = 102 } };

        Consume("offer", EBillingPurchaseStatus.Valid, answer);
        // Same product, but this answer has no ofrs. It fails before anything is handed over, so
        // the handler count, id 102 and the first answer all stay.
        Consume("offer", EBillingPurchaseStatus.Valid, new RewardData { gold = 1 });

        Assert.Equal((1, 102, answer), (handed, m_NextOffer.value, m_OfferReward.value));
        Assert.Equal([IAPStoreSetup.Success, IAPStoreSetup.Failure], m_Responses);
    }

    [Fact]
    public void AFailureEventReportsFailure()
    {
        m_Setup.failureEvent!.Raise();

        Assert.Equal([IAPStoreSetup.Failure], m_Responses);
    }

    [Theory]
    [InlineData(EBillingPurchaseStatus.Valid, 1)]
    [InlineData(EBillingPurchaseStatus.Mock, 0)]
    public void OnlyAValidPurchaseIsReportedAsRevenueWhileBothResolve(EBillingPurchaseStatus status, int revenue)
    {
        // Attribution.current is static, so the test swaps in its own instance to count on and
        // puts the previous one back in the finally block, whatever the outcome.
        var attribution = new Attribution();
        var previous = Attribution.current;
        Attribution.current = attribution;
        try
        {
            // The price is in millionths: 4,990,000 must be reported as 4.99.
            m_Setup.products!.Find("pack")!.m_PriceMicro = 4_990_000;
            m_Setup.products.Find("pack")!.m_CurrencyCode = "XTS";
            var parameters = ConfigAsset.Create<EventParameters>();
            int analytics = 0;
            parameters.Register(() => analytics++);
            var holder = new SceneObject("Reports");
            holder.SetActive(false);
            holder.AddComponent<ConsumeIAppHandle>().Set("m_ConsumeEvent", m_Setup.consumeEvent).Set("m_Attribution", ConfigAsset.Create<AttributionEventSend>())
                .Set("m_Products", m_Setup.products);
            holder.AddComponent<PurchaseVarnexEvent>().Set("m_IAppActionId", "purchase").Set("m_IAppEvent", m_Setup.consumeEvent).Set("m_Parameter", parameters);
            holder.SetActive(true);

            Consume("pack", status, new RewardData { diamond = 100 });

            // A Mock purchase leaves this at 0, while the analytics event and the success response
            // below are expected for both statuses.
            Assert.Equal(revenue, attribution.tracked.Count);
            if (revenue > 0)
                Assert.Equal((4.99, "XTS", "order-1"), (attribution.tracked[0].revenue, attribution.tracked[0].currency, attribution.tracked[0].transactionId));
            Assert.Equal((1, "pack", "purchase"), (analytics, parameters.m_Modifier, parameters.m_Action));
            Assert.Equal([IAPStoreSetup.Success], m_Responses);
            SceneObject.DestroyImmediate(holder);
        }
        finally
        {
            Attribution.current = previous;
        }
    }

    [Fact]
    public void ThePurchasesRewardPopupAddsNothingOnClaimSinceTheBackendCreditedItAlready()
    {
        Consume("pack", EBillingPurchaseStatus.Valid, new RewardData { diamond = 120 });
        var diamonds = ConfigAsset.Create<LongEvent>();
        diamonds.value = 170;
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        // Diamonds sit at index 1, so another LongEvent has to fill index 0.
        currencies.Initialize([ConfigAsset.Create<LongEvent>(), diamonds]);
        var popupObject = new SceneObject("RewardPopup");
        var display = popupObject.AddComponent<Fennick.UI.MainMenu.RewardDisplay>().Set("m_RewardCurrencies", currencies);
        var popup = (PopupReward)m_Queue.PopFront()!;

        display.SetData(popup);
        display.Claim();
        Assert.Equal(170, diamonds.value);

        // the same reward not yet applied by the backend is added by the claim
        popup.m_Applied = false;
        display.SetData(popup);
        display.Claim();
        // 170 plus the 120 of the reward; the earlier claim must have added nothing for this sum
        // to hold.
        Assert.Equal(290, diamonds.value);
    }
}

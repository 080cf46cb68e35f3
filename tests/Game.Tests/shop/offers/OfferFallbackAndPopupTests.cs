/*
 * Drives the fallback check, the popup gate and the crediting of a bought offer through event
 * channels, then reads the outcome from those channels and from the components' own counters. The
 * channels, the shop content and one holder object are fields, which xUnit builds anew for each
 * test case. A test adds its offers and components while the holder is inactive, activates it, and
 * steps the host so that the components run. The crediting test puts two components on the holder,
 * because it is about how the check behaves while rewards change the inventory.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using SOEvents;
using static Game.Tests.Shop.Offers.OfferContentRig;

namespace Game.Tests.Shop.Offers;

/// <summary>The fallback check against the inventory, the popup's opening gate and the local crediting of a bought offer.</summary>
public sealed class OfferFallbackAndPopupTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly OfferContentRig m_Content = new();
    private readonly MetaObjectEvent m_Current = ConfigAsset.Create<MetaObjectEvent>();
    private readonly SOEvent m_Request = ConfigAsset.Create<SOEvent>();
    private readonly BoolEvent m_Available = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_Needed = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_Seen = ConfigAsset.Create<BoolEvent>();
    private readonly SOEvent m_Open = ConfigAsset.Create<SOEvent>();
    /// <summary>
    /// The position is the nation's index: the popup test offers a weapon of nation index 1, and
    /// setting entry 0 alone does not open the popup.
    /// </summary>
    private readonly BoolEvent[] m_Downloaded = [ConfigAsset.Create<BoolEvent>(), ConfigAsset.Create<BoolEvent>(), ConfigAsset.Create<BoolEvent>()];
    private readonly SceneObject m_Holder;
    private int m_Opened;

    /// <summary>
    /// The holder is made after the host reset and kept inactive, so that a component's channels
    /// and content are all set before it first runs.
    /// </summary>
    public OfferFallbackAndPopupTests()
    {
        m_Host.Reset();
        m_Holder = new SceneObject("Offers");
        m_Open.Register(() => m_Opened++);
        m_Holder.SetActive(false);
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(m_Holder);
        m_Host.Reset();
    }

    /// <summary>
    /// Call this after the offers are added and before the holder is activated. The names given to
    /// Set are the component's field names as strings, so renaming a field there means changing it
    /// here too.
    /// </summary>
    private SpecialOfferFallback AddFallback() => m_Holder.AddComponent<SpecialOfferFallback>()
        .Set("m_OfferRewards", m_Content.rewards).Set("m_NationType", m_Content.nations).Set("m_NationUnlockOrder", m_Content.unlockOrder)
        .Set("m_CurrentOffer", m_Current).Set("m_RequestFallbackCheck", m_Request).Set("m_OfferAvailable", m_Available)
        .Set("m_FallbackNeeded", m_Needed).Set("m_OwnedCrests", m_Content.ownedCrests).Set("m_ItemStates", m_Content.itemStates)
        .Set("m_ItemContainers", m_Content.items)
        .Set("m_Enums", new SpecialOfferFallback.Enums
        {
            m_Fallback = m_Content.Offer("Fallback"), m_ItemType = m_Content.Reward("itemType"), m_UnlockOrder = m_Content.Reward("itemUnlockOrder"),
            m_UnlockNation = m_Content.Reward("itemUnlockNation"), m_RewardForOfferId = m_Content.Reward("offerRewardId"),
        });

    /// <summary>
    /// The gate reads the same reward columns as the fallback check, but two of its Enums fields
    /// have other names: m_ItemUnlockNation and m_OfferRewardId instead of m_UnlockNation and
    /// m_RewardForOfferId.
    /// </summary>
    private SpecialOfferShowPopup AddPopupGate() => m_Holder.AddComponent<SpecialOfferShowPopup>()
        .Set("m_OfferRewards", m_Content.rewards).Set("m_NationType", m_Content.nations).Set("m_NationUnlockOrder", m_Content.unlockOrder)
        .Set("m_AssetsDownloaded", m_Downloaded).Set("m_CurrentOffer", m_Current).Set("m_OfferAvailable", m_Available)
        .Set("m_OfferSeen", m_Seen).Set("m_OpenPopup", m_Open)
        .Set("m_Enums", new SpecialOfferShowPopup.Enums
        {
            m_Fallback = m_Content.Offer("Fallback"), m_ItemType = m_Content.Reward("itemType"),
            m_ItemUnlockNation = m_Content.Reward("itemUnlockNation"), m_OfferRewardId = m_Content.Reward("offerRewardId"),
        });

    /// <summary>
    /// What the player holds before the check runs; public because a public theory method takes it
    /// as a parameter.
    /// </summary>
    public enum Owning
    {
        Nothing,
        TheWeapon,
        TheCrest,
    }

    // Unlock order: USSR then USA. Place 1, order 0 is usa_w0; place 2 is a third nation the player lacks.
    [Theory]
    [InlineData(1, 1, 0, Owning.Nothing, false)]
    [InlineData(1, 1, 0, Owning.TheWeapon, true)]
    [InlineData(1, 2, 0, Owning.Nothing, true)]
    [InlineData(0, 1, 0, Owning.TheWeapon, false)]
    [InlineData(0, 2, 0, Owning.Nothing, false)]
    [InlineData(1, 0, 5, Owning.Nothing, false)]
    [InlineData(1, 1, 1, Owning.TheCrest, true)]
    [InlineData(1, 0, 9, Owning.TheWeapon, false)]
    public void AnOfferNeedsItsFallbackWhenItHasOneAndTheyOwnARewardOrLackItsNation(int fallback, int nationPlace, int order, Owning owning, bool needed)
    {
        // The weapon reward is the part that varies. With place 0 and order 9, owning usa_w0
        // changes nothing, as the offer does not point at that weapon. With place 1 and order 1
        // the weapon is not owned, yet owning crest 7 is enough to need the fallback.
        m_Content.AddOffer("301", fallback, "offer_301", Currency(0, 500, 0), Weapon(nationPlace, order, 1), Crest(7, 2));
        if (owning == Owning.TheWeapon)
            m_Content.weaponStates.Get("usa_w0")!.SetFlag(EItemState.Bought);
        // The crest is tied to the reward Crest(7, 2) by its asset name, "7".
        if (owning == Owning.TheCrest)
            m_Content.ownedCrests.Add(ConfigAsset.Create<MetaObject>("7"));
        var check = AddFallback();
        m_Current.value = m_Content.offers.Find("301")!;
        m_Available.value = true;
        m_Holder.SetActive(true);

        m_Host.Step();
        Assert.Equal(needed, m_Needed.value);
        // The component switches itself off after a check, so it does no work per frame until
        // something asks for the next one.
        Assert.False(check.enabled);
    }

    [Fact]
    public void ManyInventoryChangesInOneFrameGiveOneCheckOnTheNextAndNoneWhileUnavailable()
    {
        m_Content.AddOffer("301", 1, "offer_301", Weapon(0, 1));
        var check = AddFallback();
        m_Current.value = m_Content.offers.Find("301")!;
        m_Holder.SetActive(true);
        m_Host.Step();
        // Activation already leads to work in the first step, so later counts are taken relative
        // to this one.
        int checks = check.checks;
        Assert.False(check.enabled);

        m_Content.weaponStates.Get("usa_w1")!.SetFlag(EItemState.Bought);
        m_Content.weaponStates.Get("ussr_w0")!.SetFlag(EItemState.New);
        // Two flag changes and one explicit request now wait in the same frame; together they may
        // add only one check.
        m_Request.Raise();
        m_Host.Step();
        Assert.Equal(checks + 1, check.checks);
        // not available: nothing is asked
        Assert.False(m_Needed.value);

        m_Available.value = true;
        // ussr_w1 is the weapon that Weapon(0, 1) offers, so owning it turns the answer to true.
        // The availability change and this flag fall in one frame and again add a single check.
        m_Content.weaponStates.Get("ussr_w1")!.SetFlag(EItemState.Bought);
        m_Host.Step();
        Assert.True(m_Needed.value);
        Assert.Equal(checks + 2, check.checks);
    }

    /// <summary>
    /// Crediting sets the Bought flag on the offered weapon, which would normally make the fallback
    /// needed. The test shows that the check ignores changes made by the crediting itself, and that
    /// it listens again afterwards.
    /// </summary>
    [Fact]
    public void CreditingABoughtOfferAsksForNoFallbackThoughItsWeaponIsNowOwned()
    {
        m_Content.AddOffer("301", 1, "offer_301", Weapon(0, 1));
        var gold = ConfigAsset.Create<LongEvent>();
        gold.value = 1_000;
        var diamonds = ConfigAsset.Create<LongEvent>();
        var purchased = ConfigAsset.Create<SOEvent>();
        var applied = ConfigAsset.Create<SOEvent>();
        var reward = ConfigAsset.Create<RewardDataEvent>();
        int appliedRaises = 0;
        applied.Register(() => appliedRaises++);
        var check = AddFallback();
        m_Holder.AddComponent<SpecialOfferRewardApply>()
            .Set("m_OfferRewardData", reward).Set("m_OnSpecialOfferPurchased", purchased).Set("m_OnSpecialOfferRewardsApplied", applied)
            .Set("m_Gold", gold).Set("m_Diamonds", diamonds).Set("m_ItemStates", m_Content.itemStates);
        m_Current.value = m_Content.offers.Find("301")!;
        m_Available.value = true;
        m_Holder.SetActive(true);
        m_Host.Step();
        int checks = check.checks;

        // The weapon key carries the suffix ".pst", while the item state is found as "ussr_w1".
        // Gold is added to the balance: 1,000 + 20,000 = 21,000.
        reward.value = new Fennick.VarnexData.RewardData { gold = 20_000, diamond = 200, weapons = new() { ["ussr_w1.pst"] = 2 } };
        purchased.Raise();
        // Several frames are run because a check asked for in one frame happens in the next; a
        // single step could miss a late one.
        m_Host.StepFrames(3);

        Assert.Equal(21_000, gold.value);
        Assert.Equal(200, diamonds.value);
        Assert.True(m_Content.weaponStates.Get("ussr_w1")!.CheckFlag(EItemState.Bought));
        Assert.Equal(1, appliedRaises);
        Assert.False(m_Needed.value);
        Assert.Equal(checks, check.checks);

        // the watch is back: a later change is checked again
        m_Content.weaponStates.Get("usa_w0")!.SetFlag(EItemState.New);
        m_Host.Step();
        Assert.Equal(checks + 1, check.checks);
    }

    [Fact]
    public void ThePopupOpensOncePerOfferWhenTheNationContentOfItsItemsIsThere()
    {
        // fallback 0 never replaces, but still waits for the content of the weapon's nation (place 0: USSR, index 1)
        m_Content.AddOffer("301", 0, "offer_301", Weapon(0, 1), Currency(0, 500, 1));
        m_Content.AddOffer("100", -1, "offer_100", Weapon(0, 1));
        var gate = AddPopupGate();
        m_Holder.SetActive(true);
        m_Host.Step();
        m_Current.value = m_Content.offers.Find("301")!;
        m_Available.value = true;
        Assert.Equal(0, m_Opened);

        // Index 0 belongs to another nation, so the popup must stay closed although the offer is
        // available.
        m_Downloaded[0].value = true;
        Assert.Equal(0, m_Opened);
        m_Downloaded[1].value = true;
        Assert.Equal(1, m_Opened);
        // Assigning true again repeats the signal without a real change, and must not open the
        // popup a second time.
        m_Downloaded[1].value = true;
        Assert.Equal(1, m_Opened);

        // seen: not again for the same offer
        m_Seen.value = true;
        m_Available.value = false;
        m_Available.value = true;
        Assert.Equal(1, m_Opened);

        // a negative fallback needs no content check
        m_Downloaded[1].value = false;
        m_Seen.value = false;
        m_Current.value = m_Content.offers.Find("100")!;
        m_Available.value = true;
        // Counted in two ways: raises of the open channel and the gate's own counter have to
        // agree.
        Assert.Equal(2, m_Opened);
        Assert.Equal(2, gate.opened);
    }
}

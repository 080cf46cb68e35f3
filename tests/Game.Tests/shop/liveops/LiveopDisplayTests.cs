/*
 * Exercises three displays of live events: the banner slot, the bonus badges of a pack and the
 * currency rows after a battle. Helpers build small config tables and wire the components to them;
 * the tests then prepare or end events, step frames and look at the resulting objects. Templates
 * arrive some frames after they are requested, so a check right after a change sees the loading
 * state and a check after stepping sees the result. Reference counts on the content keys show
 * whether a template was requested and whether it was released.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.DataTransfer;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Fennick.Visibility;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Game.Tests.Shop.Liveops;

/// <summary>
/// The banner slot, the pack bonus badges and the battle-end currency rows over a small content folder whose templates
/// load a frame later, as downloaded content does.
/// </summary>
public sealed class LiveopDisplayTests : IDisposable
{
    private readonly GameContentScope m_Scope = new("liveops");
    private readonly LiveopRig m_Rig;
    private readonly EnumType m_Fields = ConfigAsset.Create<EnumType>();

    public LiveopDisplayTests()
    {
        // The rig uses the scope's host, so the frames stepped on the scope drive both content
        // loading and the rig's components.
        m_Rig = new LiveopRig(m_Scope.host);
        // Positions matter: Field takes an index into this list, and the tables pass their values
        // in the same order.
        m_Fields.m_EnumValues = ["Template", "OfferType", "CurrencyType", "Bonus"];
    }

    public void Dispose()
    {
        // The rig was built on the scope's host, so it is taken down before the scope.
        m_Rig.Dispose();
        Fennick.Utils.Time.ClearClockSourceForTests();
        m_Scope.Dispose();
    }

    private EnumValue Field(int index) => new(m_Fields, index);

    /// <summary>
    /// Values are matched to fields by position, so a banner row is (template, offer type) and a
    /// badge row has the template alone.
    /// </summary>
    private MetaObject Meta(string name, params Value?[] values)
    {
        var data = ConfigAsset.Create<EnumLinkedContainer>();
        data.m_Data = [new EnumLinkedData(m_Fields, values)];
        var meta = ConfigAsset.Create<MetaObject>(name);
        meta.value = data;
        return meta;
    }

    private sealed class Slot
    {
        public SceneObject root = new("Menu");
        public SceneObject parent = new("Slot");
        public SceneObject loading = new("Loading");
        public SceneObject banner = new("Banner");
        public VarnexOfferBannerContainerDisplay display = null!;

        public Slot()
        {
            // All three hang under the root, so destroying the root takes them along with any
            // banner created under the parent.
            foreach (var child in new[] { parent, loading, banner })
                child.transform.SetParent(root.transform, false);
        }

        /// <summary>
        /// Includes inactive children, because a banner that is hidden when its event ends must
        /// still be found.
        /// </summary>
        public VarnexOfferBannerDisplay[] banners => parent.GetComponentsInChildren<VarnexOfferBannerDisplay>(true);
    }

    private Slot BannerSlot(string christmasTemplate = "Liveops/ChristmasBanner")
    {
        var templates = ConfigAsset.Create<MetaObjectContainer>();
        // The second value is the event type that picks the template: 1 for Halloween, 2 for
        // Christmas. The test can point Christmas at another key to try content of the wrong kind.
        templates.Initialize([
            Meta("HalloweenBanner", new AssetReferenceValue { value = "Liveops/HalloweenBanner" }, new IntValue { value = 1 }),
            Meta("ChristmasBanner", new AssetReferenceValue { value = christmasTemplate }, new IntValue { value = 2 })]);
        var slot = new Slot();
        // Switched off before components are added, so the instantiator does not start before its
        // table and fields are set.
        slot.root.SetActive(false);
        var instantiate = slot.root.AddComponent<VarnexOfferInstantiate>().Set("m_MetaContainer", templates)
            .Set("m_ReferenceEnum", Field(0)).Set("m_OfferTypeEnum", Field(1));
        slot.display = m_Rig.Make<VarnexOfferBannerContainerDisplay>(d => d.Set("m_VarnexOffers", m_Rig.offers).Set("m_Instantiate", instantiate)
            .Set("m_Parent", slot.parent).Set("m_LoadInProgress", slot.loading).Set("m_Banner", slot.banner), holder: slot.root);
        return slot;
    }

    /// <summary>
    /// A single frame may not be enough, as a template loads a frame after its request and the
    /// display still has to react; three leave room for both.
    /// </summary>
    private void Step(int frames = 3) => m_Scope.host.StepFrames(frames);

    [Fact]
    public void TheBannerShowsOnlyWhileAnEventIsPreparedAndEachTemplateIsMadeOnceAndGivenItsOffer()
    {
        var slot = BannerSlot();
        Step();
        // Stepping without a prepared event must neither show the banner nor request the template,
        // hence a reference count of 0.
        Assert.False(slot.banner.activeSelf);
        Assert.Equal(0, ContentKeys.GetReferenceCount("Liveops/ChristmasBanner"));

        m_Rig.Prepare(m_Rig.christmas, end: LiveopRig.Now + 10_000);
        // Checked before any frame is stepped: the template is still on its way, so the loading
        // object stands in for the parent.
        Assert.Equal((true, false), (slot.loading.activeSelf, slot.parent.activeSelf));
        Step();
        Assert.Equal((false, true, true), (slot.loading.activeSelf, slot.parent.activeSelf, slot.banner.activeSelf));
        var christmas = Assert.Single(slot.banners);
        Assert.Same(m_Rig.christmas.offer, christmas.data);

        // the event ends: the banner hides, the instance stays and is shown again when the event comes back
        m_Rig.clock.now = LiveopRig.Now + 10_000;
        m_Rig.christmas.offer.UpdateRunning(m_Rig.clock.now);
        Assert.False(slot.banner.activeSelf);
        // The same event returns with a later end. Finding the very same instance shows that it
        // was hidden and reused, not made a second time.
        m_Rig.Prepare(m_Rig.christmas, end: LiveopRig.Now + 90_000);
        Step();
        Assert.True(slot.banner.activeSelf);
        Assert.Same(christmas, Assert.Single(slot.banners));

        // a second event's template finishing later: both instances get their offers again
        m_Rig.Prepare(m_Rig.halloween, end: LiveopRig.Now + 90_000);
        Step();
        // Sorted by type, because the order of the children is not what is being checked. Each
        // banner must hold the offer of its own type, although the two templates finished at
        // different times.
        Assert.Equal([ELiveOpType.Halloween, ELiveOpType.Christmas], slot.banners.Select(b => b.data!.type).Order().ToArray());
        Assert.Same(christmas, slot.banners.Single(b => b.data!.type == ELiveOpType.Christmas));

        var window = ConfigAsset.Create<VisibilityActivatorEvent>();
        var requested = ConfigAsset.Create<IntEvent>();
        int opened = 0;
        window.Register(() => opened++, () => { });
        // The click channels are set on the instance itself, since the template knows nothing of
        // this test. A click opens the window once and passes on the event type, 1 for Halloween.
        var halloween = slot.banners.Single(b => b.data!.type == ELiveOpType.Halloween).Set("m_RequestWindow", window).Set("m_RequestedType", requested);
        halloween.OnClick();
        Assert.Equal((1, 1), (opened, requested.value));

        // Destroying the slot has to give the template back; the frames after it let the
        // destruction take effect before the count is read.
        SceneObject.Destroy(slot.root);
        Step();
        Assert.Equal(0, ContentKeys.GetReferenceCount("Liveops/ChristmasBanner"));
    }

    [Fact]
    public void ATemplateThatIsNoObjectMakesNoInstanceAndNoBanner()
    {
        // The event is prepared and the key does load, but what comes back cannot be instantiated.
        // The banner must stay hidden rather than show an empty frame.
        var slot = BannerSlot(christmasTemplate: "Liveops/NotATemplate");
        m_Rig.Prepare(m_Rig.christmas);
        Step();
        Assert.Empty(slot.banners);
        Assert.False(slot.banner.activeSelf);
    }

    /// <summary>
    /// Badges and resolver read the same bonus tables, so a test can compare the bonus shown with
    /// the one credited.
    /// </summary>
    private (VarnexOfferBonusPurchase Badges, SceneObject Parent) PackBadges()
    {
        // Builds one pack with a tier per bonus, in order: (10, 25) means tier 0 gives 10 and tier
        // 1 gives 25. Template and offer type stay null, as a bonus row has no use for them.
        MetaObject Tiers(string pack, ECurrencyType currency, params long[] bonuses)
        {
            var tiers = ConfigAsset.Create<MetaContainer>();
            tiers.m_Data = bonuses.Select(b =>
            {
                var tier = ConfigAsset.Create<EnumLinkedContainer>();
                tier.m_Data = [new EnumLinkedData(m_Fields, null, null, new IntValue { value = (int)currency }, new LongValue { value = b })];
                return (BaseMetaData?)tier;
            }).ToArray();
            var meta = ConfigAsset.Create<MetaObject>(pack);
            meta.value = tiers;
            return meta;
        }
        MetaObjectContainer Event(params MetaObject[] packs)
        {
            var container = ConfigAsset.Create<MetaObjectContainer>();
            container.Initialize(packs);
            return container;
        }
        var bonusMeta = ConfigAsset.Create<MetaObjectContainerContainer>();
        // Indexed by event type, so an empty container holds place 0 and keeps Halloween at 1 and
        // Christmas at 2. Both know pack_a but give different currencies and amounts, so a mix-up
        // would show in the numbers.
        bonusMeta.Initialize([Event(), Event(Tiers("pack_a", ECurrencyType.Pumpkin, 10, 25)), Event(Tiers("pack_a", ECurrencyType.Snowmen, 7, 9))]);
        var displays = ConfigAsset.Create<MetaObjectContainer>();
        displays.Initialize([
            Meta("5", new AssetReferenceValue { value = "Liveops/PumpkinBadge" }),
            Meta("6", new AssetReferenceValue { value = "Liveops/SnowmanBadge" })]);
        var parent = new SceneObject("Badges");
        var badges = m_Rig.Make<VarnexOfferBonusPurchase>(b => b.Set("m_Offers", m_Rig.offers).Set("m_BonusMeta", bonusMeta)
            .Set("m_CurrencyDisplaysMeta", displays).Set("m_Parent", parent)
            .Set("m_Enums", new VarnexOfferBonusPurchase.EnumValues { m_CurrencyType = Field(2), m_CurrencyDisplayAdress = Field(0), m_Bonus = Field(3) }));
        var resolver = badges.sceneObject.AddComponent<IAPResolver>().Set("m_Offers", m_Rig.offers).Set("m_BonusMeta", bonusMeta)
            .Set("m_BonusCountEnum", Field(3)).Set("m_BonusCurrencyEnum", Field(2));
        // Kept in a field because only one test needs it, and the returned pair stays short.
        m_Resolver = resolver;
        return (badges, parent);
    }

    private IAPResolver? m_Resolver;

    [Fact]
    public void ABadgeShowsOnlyForAPreparedEventAndTheResolverCreditsThatEventsBonusAlone()
    {
        // A runs with its pack; B runs but its pack is not downloaded yet
        m_Rig.Prepare(m_Rig.halloween);
        // Run without the download flag makes the event active but not prepared, unlike Prepare in
        // the line before. That gap is what the test is about.
        m_Rig.christmas.Run(LiveopRig.Now + 60_000, LiveopRig.Now);
        var (badges, parent) = PackBadges();
        // The pack comes first and the tier second, since the tier picks a bonus within the chosen
        // pack.
        badges.SetBaseItem("pack_a");
        badges.SetTierForItem(0);
        Step();
        var badge = Assert.Single(badges.badges);
        Assert.Equal(ELiveOpType.Halloween, badge.m_Type);
        Assert.True(parent.activeSelf);
        // The first amount is set directly: the counter stands at 10 and no animation runs.
        var counter = parent.GetComponentInChildren<Fennick.UI.Elements.LongValueAnimator>()!;
        Assert.Equal((10L, false), (counter.currentValue, counter.animationRunning));
        Assert.Single(parent.GetComponentsInChildren<VarnexOfferSingleBonusPurchaseDisplay>(true));

        // a later tier counts up to its bonus
        badges.SetTierForItem(1);
        // Moving from tier 0 to tier 1 animates from 10 to 25, so the end value is read after 30
        // more frames.
        Assert.True(counter.animationRunning);
        Step(30);
        Assert.Equal(25L, counter.currentValue);

        var reward = new Fennick.VarnexData.Reward { apply = new Fennick.VarnexData.Reward.AppliedReward() };
        // Tier 1 of pack_a pays 25 pumpkins. The Christmas table lists 9 for the same tier, but
        // that event is not prepared, so its field must stay null and not become 0.
        m_Resolver!.SetupBonusReward(reward, "pack_a", 1);
        Assert.Equal((25L, (long?)null), (reward.apply!.pmp, reward.apply.smen));

        // the same name again changes nothing; once B's pack is there, a new pack name shows both, in offer order
        m_Rig.christmas.downloaded.value = true;
        // The download alone does not refresh the badges, and neither does repeating the current
        // name; the list is rebuilt on a change of name. In these tables pack_b has no bonus rows,
        // yet both events are listed.
        badges.SetBaseItem("pack_a");
        Assert.Single(badges.badges);
        badges.SetBaseItem("pack_b");
        Assert.Equal([ELiveOpType.Halloween, ELiveOpType.Christmas], badges.badges.Select(b => b.m_Type).ToArray());
    }

    [Fact]
    public void WithoutAPreparedEventTheBadgeParentHidesAndNothingLoads()
    {
        // Running but not downloaded, so there is no prepared event at all and the parent has to
        // hide.
        m_Rig.christmas.Run(LiveopRig.Now + 60_000, LiveopRig.Now);
        var (badges, parent) = PackBadges();
        badges.SetBaseItem("pack_a");
        Step();
        Assert.False(parent.activeSelf);
        Assert.Empty(badges.badges);
        // Zero references show that the badge template was not even requested, which an empty list
        // alone would not prove.
        Assert.Equal(0, ContentKeys.GetReferenceCount("Liveops/SnowmanBadge"));
    }

    /// <summary>
    /// Template for the row pool. It is left inactive so that it does not act as a row itself, and
    /// its amount goes to the Text on the child object.
    /// </summary>
    private static SceneObject Row()
    {
        var row = new SceneObject("Row");
        row.SetActive(false);
        var count = new SceneObject("Count");
        count.transform.SetParent(row.transform, false);
        count.AddComponent<Text>();
        row.AddComponent<VarnexOfferBattleEndSingleRewardDisplay>().Set("m_Count", count.GetComponent<Text>());
        return row;
    }

    [Fact]
    public void EachEarnedEventCurrencyGetsARowWhoseAmountFollowsItsChannelAndNoneGetsNoRows()
    {
        var rewards = ConfigAsset.Create<MatchRewardsData>().Set("m_Received", ConfigAsset.Create<BoolEvent>());
        var pumpkins = ConfigAsset.Create<LongEvent>();
        var snowmen = ConfigAsset.Create<LongEvent>();
        var holder = new SceneObject("Results");
        holder.SetActive(false);
        // Each source adds its kills to a currency, and two of them share the snowmen channel. The
        // captain counts five per kill, so kills of 4, 2 and 1 give 4 pumpkins and 2 + 1 x 5 = 7
        // snowmen.
        holder.AddComponent<VarnexOfferBattleEndCurrencies>().Set("m_MatchRewards", rewards).Set("m_Sources", new[]
        {
            new VarnexOfferBattleEndCurrencies.Source { m_Object = FB.SpecialObjectType.Pumpkin, m_Currency = pumpkins },
            new VarnexOfferBattleEndCurrencies.Source { m_Object = FB.SpecialObjectType.Snowman, m_Currency = snowmen },
            new VarnexOfferBattleEndCurrencies.Source { m_Object = FB.SpecialObjectType.CptSnowman, m_Currency = snowmen, m_PerKill = 5 },
        });
        var rows = new SceneObject("Rows");
        rows.transform.SetParent(holder.transform, false);
        // Inactive on its own account, so activating the holder starts the currency count but not
        // the rows. The test then shows the rows when the totals are ready.
        rows.SetActive(false);
        rows.AddComponent<SceneObjectPool>().Set("m_Container", rows.transform).Set("m_ObjectTemplate", Row()).Set("m_BufferSize", 4);
        var icon = new AssetReferenceValue { value = "Sprites/Pumpkin" };
        var pumpkinRecord = ConfigAsset.Create<RewardDisplayData>();
        pumpkinRecord.icon = icon;
        // The order of these records is the order of the rows, pumpkins first. Only the pumpkin
        // record gets an icon, which is compared below.
        rows.AddComponent<VarnexOfferBattleEndRewardDisplay>().Set("m_SpecialObjectData", new[]
        {
            new VarnexOfferBattleEndRewardDisplay.SpecialObjectData { m_Currency = pumpkins, m_DisplayData = pumpkinRecord },
            new VarnexOfferBattleEndRewardDisplay.SpecialObjectData { m_Currency = snowmen, m_DisplayData = ConfigAsset.Create<RewardDisplayData>() },
        });
        holder.SetActive(true);

        // a recorded match without seasonal objects: no rows
        rewards.data.specialObjectKills = null;
        rewards.received!.value = true;
        rows.SetActive(true);
        Assert.Equal(0, rows.GetComponent<SceneObjectPool>()!.activeCount);
        rows.SetActive(false);

        // The kills go in before the flag is written, because the totals are worked out when the
        // flag is raised.
        rewards.data.specialObjectKills = [4, 2, 1];
        rewards.received.value = true;
        Assert.Equal((4L, 7L), (pumpkins.value, snowmen.value));
        // Rows are built on activation, which is why the object was hidden and is shown again
        // after the new totals.
        rows.SetActive(true);
        var shown = rows.GetComponent<SceneObjectPool>()!.activeObjects;
        Assert.Equal(["4", "7"], shown.Select(r => r.GetComponentInChildren<Text>()!.text).ToArray());
        Assert.Same(icon, shown[0].GetComponent<VarnexOfferBattleEndSingleRewardDisplay>()!.Get<AssetReferenceValue>("m_IconReference"));
        // Written while the row is visible, to show that the text follows the channel and is not a
        // copy made on activation.
        pumpkins.value = 9;
        Assert.Equal("9", shown[0].GetComponentInChildren<Text>()!.text);
        // Hiding must hand the rows back to the pool, otherwise the next showing would add to the
        // old ones.
        rows.SetActive(false);
        Assert.Equal(0, rows.GetComponent<SceneObjectPool>()!.activeCount);
    }
}

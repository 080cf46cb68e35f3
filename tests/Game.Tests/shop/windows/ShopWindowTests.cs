/*
 * Builds shop windows, pack items and the purchase popup as small object trees in code, runs them
 * on a headless host and checks the texts, flags and events that come out. Each tree is made
 * inactive, has its fields filled through Set, and is activated last, so the components wake up
 * already wired. Pack and Tier write config records by slot number, while Key finds the same slots
 * by name, and both rest on the name order set in the constructor. DiamondShop joins these into a
 * diamond window and hands back a reader for what an item displays. Tests that depend on time then
 * step the shared host.
 */
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.IAP;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using LongValueAnimator = Fennick.UI.Elements.LongValueAnimator;

namespace Game.Tests.Shop.Windows;

/// <summary>The shop grids, the packs and the purchase popup on the headless host.</summary>
public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// The popup test counts frames against this value: three frames make 0.75 s and five make 1.25
    /// s, on either side of its 1 s lifetime.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly EnumType m_Fields = ConfigAsset.Create<EnumType>();

    public ShopWindowTests()
    {
        // Async is cleared through a static call, so its state is not tied to one test instance;
        // it is emptied before a new component is added to serve this test.
        Async.ClearForTests();
        new SceneObject("Async").AddComponent<Async>();
        // The position of a name is its slot in every record below: Sku is 0, Deal 2, Money 4,
        // PopupFlag 6, Gem 7 and Count 8. Those numbers are written out as literals, so a name
        // inserted in the middle would shift the data without a compile error.
        m_Fields.m_EnumValues = ["Sku", "Type", "Deal", "Mask", "Money", "Name", "PopupFlag", "Gem", "Count"];
    }

    public void Dispose()
    {
        Async.ClearForTests();
        m_Host.Reset();
    }

    /// <summary>
    /// Looks the slot up by name, so an item under test reads the slot that the record builders
    /// fill by number; Key("Count") carries index 8.
    /// </summary>
    private EnumValue Key(string name) => new(m_Fields, m_Fields.IndexOf(name, false));

    /// <summary>A grid of plain items that lets only some of them in.</summary>
    private sealed class TestWindow : PurchaseWindow
    {
        public int count;
        /// <summary>
        /// Lets every index in unless a test replaces it, which separates the number of items
        /// offered from the number accepted.
        /// </summary>
        public Func<int, bool> canSet = _ => true;

        public override int GetCount() => count;

        public override bool CanSet(int index) => canSet(index);

        /// <summary>
        /// Left empty because the grid tests look at counts and visibility, not at what an item
        /// displays.
        /// </summary>
        public override void SetData(SceneObject item, int index) { }
    }

    /// <summary>
    /// Puts the pool on a container of its own under the parent and makes that container the place
    /// for its items. The template is passed in separately and is not parented here.
    /// </summary>
    private static SceneObjectPool Pool(SceneObject parent, SceneObject template)
    {
        var container = UiKit.RectObject("Content", parent.transform);
        var pool = container.AddComponent<SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 2;
        return pool;
    }

    /// <summary>
    /// The expected columns are the items divided by the rows, rounded up, but no fewer than the
    /// minimum. Seven items in 2 rows need 4 columns, which is above 3, so the grid scrolls. Three
    /// items in 2 rows need 2, which is raised to 3 without scrolling. No items still give the
    /// minimum of 3.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, 4, true)]
    [InlineData(3, 2, 3, 3, false)]
    [InlineData(3, 1, 2, 3, true)]
    [InlineData(0, 1, 3, 3, false)]
    public void TheColumnsFollowTheItemsAndTheRowsAndTheScrollOnlyWhenTheyExceedTheMinimum(int items, int rows, int minimum, int columns, bool scroll)
    {
        var root = UiKit.Inactive("Window", rect: true);
        var template = UiKit.Inactive("Item", rect: true);
        var grid = UiKit.RectObject("Grid", root.transform);
        var empty = UiKit.RectObject("Empty", root.transform);
        var scrollView = root.AddComponent<ScrollRect>();
        var channel = ConfigAsset.Create<IntEvent>();
        // Fields are addressed by strings, so the compiler does not notice a renamed field here,
        // and the spelling in the string has to be that of the field.
        var window = root.AddComponent<TestWindow>().Set("m_Pool", Pool(root, template)).Set("m_ScrollView", scrollView).Set("m_Grid", grid)
            .Set("m_Empty", empty).Set("m_CollumnCount", channel).Set("m_MinCollumnCount", minimum).Set("m_RowCount", rows);
        // Set before activation, because the window fills its grid when the root becomes active.
        window.count = items;
        root.SetActive(true);
        m_Host.Step();

        Assert.Equal(columns, channel.value);
        Assert.Equal(scroll, window.scrollEnabled);
        Assert.Equal(scroll, scrollView.enabled);
        // Exactly one of the two objects is visible, and the case with 0 items is the one that
        // swaps them.
        Assert.Equal((items > 0, items == 0), (grid.activeSelf, empty.activeSelf));
    }

    [Fact]
    public void WithNoItemLetInTheGridIsHiddenAndTheEmptyObjectShown()
    {
        var root = UiKit.Inactive("Window", rect: true);
        var grid = UiKit.RectObject("Grid", root.transform);
        var empty = UiKit.RectObject("Empty", root.transform);
        var pool = Pool(root, UiKit.Inactive("Item", rect: true));
        var window = root.AddComponent<TestWindow>().Set("m_Pool", pool).Set("m_Grid", grid).Set("m_Empty", empty)
            .Set("m_CollumnCount", ConfigAsset.Create<IntEvent>()).Set("m_MinCollumnCount", 3);
        // Four items are offered and all four refused, so the empty state has to follow from what
        // was let in and not from GetCount.
        window.count = 4;
        window.canSet = _ => false;
        root.SetActive(true);

        // Checked without stepping the host: the choice between grid and empty object is already
        // made during activation.
        Assert.Equal((0, false, true), (pool.activeCount, grid.activeSelf, empty.activeSelf));
    }

    /// <summary>
    /// Makes one pack whose asset name serves as its key: the tests store a player's tier under the
    /// same "1001" or "1002". A deal of -1 means no badge, while 0 is a valid deal and shows one.
    /// </summary>
    private MetaObject Pack(string name, string sku, int deal, float money)
    {
        var fields = ConfigAsset.Create<EnumLinkedContainer>();
        // Slots that are not assigned stay null, among them Count, since the amount comes from the
        // tier records instead.
        var values = new Value?[m_Fields.m_EnumValues.Length];
        values[0] = new StringValue { value = sku };
        values[2] = new IntValue { value = deal };
        values[4] = new FloatValue { value = money };
        values[6] = new IntValue { value = 1 };
        fields.m_Data = [new EnumLinkedData(m_Fields, values)];
        var tiers = ConfigAsset.Create<TieredPackData>();
        tiers.m_Fields = fields;
        // Tiers count from 0, so a player record with tier 2 selects 150, and a player without a
        // record gets the first amount, 100.
        tiers.m_Data = [Tier(100), Tier(120), Tier(150)];
        var meta = ConfigAsset.Create<MetaObject>(name);
        meta.value = tiers;
        return meta;
    }

    /// <summary>
    /// Makes a record with a value in slot 8 alone, the Count slot, and null in the others. The
    /// array is as long as the name list, so each index the items look up exists.
    /// </summary>
    private EnumLinkedContainer Tier(long count)
    {
        var tier = ConfigAsset.Create<EnumLinkedContainer>();
        tier.m_Data = [new EnumLinkedData(m_Fields, Enumerable.Range(0, m_Fields.m_EnumValues.Length).Select(i => i == 8 ? (Value)new LongValue { value = count } : null).ToArray())];
        return tier;
    }

    /// <summary>
    /// The fields start as null! because DiamondShop assigns them all before it returns the object.
    /// </summary>
    private sealed class Diamonds
    {
        public SceneObject root = null!;
        public DiamondPurchaseWindow window = null!;
        public TieredSpecialDictionary tiers = null!;
        public IAPProductContainer products = null!;
    }

    /// <summary>
    /// Returns the shop still inactive, so that a test can store tiers before the window first
    /// reads them. The reader finds texts by child name, so the names given to the template's
    /// children here must match those it looks for.
    /// </summary>
    private Diamonds DiamondShop(out Func<DiamondPurchaseItem, (string Price, string Amount, string Tier, int Effects)> read)
    {
        var shop = new Diamonds { root = UiKit.Inactive("DiamondPacks", rect: true) };
        var tierTexts = ConfigAsset.Create<StringContainer>();
        // Entry 0 is a placeholder: the text shown is the one at tier + 1, so tier 0 reads "I" and
        // tier 2 reads "III".
        tierTexts.Initialize(["-", "I", "II", "III"]);
        var template = UiKit.Inactive("DiamondPack", rect: true);
        var amount = UiKit.RectObject("Amount", template.transform);
        var amountText = amount.AddComponent<Text>();
        amount.AddComponent<LongValueAnimator>().Set("m_TextField", amountText).Set("m_Duration", 1f).Set("m_AnimationCurve", UiKit.Linear());
        var cost = UiKit.RectObject("Cost", template.transform).AddComponent<Text>();
        var tier = UiKit.RectObject("Tier", template.transform);
        var tierText = tier.AddComponent<Text>();
        tier.AddComponent<TextContainerIndexDisplay>().Set("m_Texts", tierTexts).Set("m_Text", tierText);
        var effect = UiKit.RectObject("Effect", template.transform).AddComponent<ParticleSystem>();
        // Without this an effect could play by itself on activation, and the count of playing
        // effects would no longer show what the animations started.
        effect.playOnAwake = false;
        var deal = UiKit.RectObject("Deal", template.transform);
        template.AddComponent<DiamondPurchaseAnimations>().Set("m_DiamondAmmountText", amount.GetComponent<LongValueAnimator>())
            .Set("m_UIFXAnimations", new ParticleSystem?[] { effect });
        // The catalogue lists two products while three packs are made below, which leaves
        // sku_unlisted without an entry and its pack out of the window.
        shop.products = ConfigAsset.Create<IAPProductContainer>();
        shop.products.Add("sku_a", 1001, IAPProductContainer.ProductData.IAPType.Currency);
        shop.products.Add("sku_b", 1002, IAPProductContainer.ProductData.IAPType.Currency);
        // Only sku_a receives a store price. The pack for sku_b has to fall back to its own Money
        // value, 4.99, shown as "$4.99".
        var a = shop.products.Find("sku_a")!;
        (a.m_Price, a.m_CurrencyCode) = ("XTS 0.99", "XTS");
        template.AddComponent<DiamondPurchaseItem>().Set("m_IAppContainer", shop.products)
            .Set("m_DiamondAnimations", template.GetComponent<DiamondPurchaseAnimations>()).Set("m_DiamondTierText", tier.GetComponent<TextContainerIndexDisplay>())
            .Set("m_EnumValues", new DiamondPurchaseItem.EnumValues { m_Deal = Key("Deal"), m_Mask = Key("Mask"), m_Count = Key("Count"), m_Sku = Key("Sku"), m_Money = Key("Money") })
            .Set("m_UIFields", new DiamondPurchaseItem.UIFields { m_Cost = cost, m_Deal = deal });
        var bases = ConfigAsset.Create<MetaObjectContainer>();
        bases.m_Data = [Pack("1001", "sku_a", -1, 0.99f), Pack("1002", "sku_b", 0, 4.99f), Pack("1003", "sku_unlisted", -1, 9.99f)];
        shop.tiers = ConfigAsset.Create<TieredSpecialDictionary>();
        // One container serves as both bases and tiers, because the value of each pack holds its
        // base fields and its tier list together.
        shop.window = shop.root.AddComponent<DiamondPurchaseWindow>().Set("m_Pool", Pool(shop.root, template)).Set("m_CollumnCount", ConfigAsset.Create<IntEvent>())
            .Set("m_ItemBases", bases).Set("m_ItemTiers", bases).Set("m_IAppContainer", shop.products).Set("m_TieredSpecials", shop.tiers).Set("m_SkuEnum", Key("Sku"));
        read = item => (item.transform.Find("Cost")!.sceneObject.GetComponent<Text>()!.text, item.transform.Find("Amount")!.sceneObject.GetComponent<Text>()!.text,
            item.transform.Find("Tier")!.sceneObject.GetComponent<Text>()!.text, item.GetComponentsInChildren<ParticleSystem>(true).Count(p => p.isPlaying));
        return shop;
    }

    [Fact]
    public void DiamondPacksShowTheStoresPriceOrTheFallbackAndTheirTierFromThePlayerRecord()
    {
        var shop = DiamondShop(out var read);
        // Stored before activation, so the second pack opens directly at 150 and "III" while the
        // first, without a record, opens at 100 and "I".
        shop.tiers.Set("1002", new TieredSpecial { tier = 2 });
        shop.root.SetActive(true);

        var items = shop.window.activeItems.Cast<DiamondPurchaseItem>().ToArray();
        // the pack whose product the catalogue does not list is left out
        Assert.Equal(["sku_a", "sku_b"], items.Select(i => i.sku));
        // The space in the store's "XTS 0.99" is dropped on display. The 0 shows that the first
        // fill plays no effect.
        Assert.Equal(("XTS0.99", "100", "I", 0), read(items[0]));
        Assert.Equal(("$4.99", "150", "III", 0), read(items[1]));
        Assert.Equal((0, 1), (items[0].catalogueIndex, items[1].catalogueIndex));
        Assert.False(items[0].transform.Find("Deal")!.sceneObject.activeSelf);
        Assert.True(items[1].transform.Find("Deal")!.sceneObject.activeSelf);
    }

    [Fact]
    public void ALaterTierCountsUpWithItsEffectsAndTheSameAmountPlaysNothing()
    {
        var shop = DiamondShop(out var read);
        shop.root.SetActive(true);
        var item = (DiamondPurchaseItem)shop.window.activeItems[0];
        var animator = item.transform.Find("Amount")!.sceneObject.GetComponent<LongValueAnimator>()!;
        // The first amount is written at once; counting up is kept for a change on an item already
        // shown.
        Assert.False(animator.animationRunning);

        // Changing the dictionary is enough to update the open window, with no call to
        // RecheckTier. The amount goes from 100 to 120, which starts the count-up and its effect.
        shop.tiers.Set("1001", new TieredSpecial { tier = 1 });
        Assert.True(animator.animationRunning);
        Assert.Equal(1, read(item).Effects);
        // Two seconds outlast the animator's duration of 1 s, so the final amount is on display.
        m_Host.StepSeconds(2f);
        Assert.Equal(("120", "II"), (read(item).Amount, read(item).Tier));

        // Effects do not count as finished just because the number has settled, so they are
        // stopped by hand; whatever plays after the recheck must have been started by it.
        foreach (var effect in item.GetComponentsInChildren<ParticleSystem>(true))
            effect.Stop();
        // The tier is still 1 and the amount still 120, so the recheck finds nothing to animate.
        shop.window.RecheckTier();
        Assert.False(animator.animationRunning);
        Assert.Equal(0, read(item).Effects);
    }

    [Fact]
    public void AGoldPackWithoutADealHidesTheBadgeAndLeavesItsIndexDisplaysAlone()
    {
        var fields = ConfigAsset.Create<EnumLinkedContainer>();
        var values = new Value?[m_Fields.m_EnumValues.Length];
        // The value -1 stands for no deal, and it must hide the badge without being used as an
        // index into the texts.
        values[2] = new IntValue { value = -1 };
        values[7] = new LongValue { value = 50 };
        values[8] = new LongValue { value = 6000 };
        fields.m_Data = [new EnumLinkedData(m_Fields, values)];
        var meta = ConfigAsset.Create<MetaObject>("gold_pack_medium");
        meta.value = fields;
        var root = UiKit.Inactive("GoldPack", rect: true);
        var deal = UiKit.RectObject("Deal", root.transform);
        var indexText = UiKit.RectObject("Index", deal.transform).AddComponent<Text>();
        // The index display sits under the badge and would write "a" or "b" over this text, so
        // finding the text unchanged proves that it was not called.
        indexText.text = "untouched";
        var texts = ConfigAsset.Create<StringContainer>();
        texts.Initialize(["a", "b"]);
        indexText.sceneObject.AddComponent<TextContainerIndexDisplay>().Set("m_Texts", texts).Set("m_Text", indexText);
        var amount = UiKit.RectObject("Amount", root.transform).AddComponent<Text>();
        var item = root.AddComponent<GoldPurchaseItem>().Set("m_UIFields", new GoldPurchaseItem.UIFields { m_Reward = amount, m_Deal = deal })
            .Set("m_EnumValues", new GoldPurchaseItem.EnumValues { m_Gem = Key("Gem"), m_Deal = Key("Deal"), m_Count = Key("Count"), m_Mask = Key("Mask") });
        root.SetActive(true);

        item.SetBase(meta);

        // The id is the asset's name, and the amount is grouped in thousands with a space, so 6000
        // reads "6 000".
        Assert.Equal(("gold_pack_medium", 6000L, "6 000"), (item.itemId, item.count, amount.text));
        Assert.False(deal.activeSelf);
        Assert.Equal("untouched", indexText.text);
    }

    [Fact]
    public void ThePurchasePopupSpinsUntilTheResponseChangesThenClosesAfterItsLifetimeAndShowsTheQueuedReward()
    {
        var response = ConfigAsset.Create<IntEvent>();
        var close = ConfigAsset.Create<SOEvent>();
        var showNow = ConfigAsset.Create<SOEvent>();
        // Both events write to one list, so the test checks their order as well as their number.
        var events = new List<string>();
        close.Register(() => events.Add("close"));
        showNow.Register(() => events.Add("show now"));
        var root = UiKit.Inactive("IAPPopup", rect: true);
        var spinner = UiKit.RectObject("Spinner", root.transform);
        var rotator = spinner.AddComponent<RectTransformRotator>();
        rotator.m_RotationAngle = 90;
        var popup = root.AddComponent<IAPPopupDisplay>().Set("m_StoreResponse", response).Set("m_Close", close).Set("m_ShowInstantly", showNow)
            .Set("m_Rotator", rotator).Set("m_LifeTime", 1f);
        root.SetActive(true);

        response.value = IAPStoreSetup.Waiting;
        popup.SetData(Fennick.UI.MainMenu.PopupFactory.CreateIAP(string.Empty));
        // Five seconds is well past the lifetime of 1 s, which shows that the lifetime does not
        // run while the response is still Waiting.
        m_Host.StepSeconds(5f);
        Assert.Empty(events);
        Assert.True(spinner.activeSelf);

        response.value = IAPStoreSetup.Success;
        // The spinner goes as soon as the response has changed, but after 0.75 s the popup is
        // still open.
        m_Host.StepFrames(3);
        Assert.Empty(events);
        Assert.False(spinner.activeSelf);
        // The total is now 1.25 s, past the lifetime, so the popup closes first and then asks for
        // the next one.
        m_Host.StepFrames(2);
        Assert.Equal(["close", "show now"], events);
        // A second spell longer than the lifetime must not raise either event again.
        m_Host.StepSeconds(2f);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void AFailureClosesThePopupWithoutShowingTheNextOneAtOnce()
    {
        var response = ConfigAsset.Create<IntEvent>();
        var close = ConfigAsset.Create<SOEvent>();
        var showNow = ConfigAsset.Create<SOEvent>();
        int closes = 0, shows = 0;
        close.Register(() => closes++);
        showNow.Register(() => shows++);
        var root = UiKit.Inactive("IAPPopup", rect: true);
        var popup = root.AddComponent<IAPPopupDisplay>().Set("m_StoreResponse", response).Set("m_Close", close).Set("m_ShowInstantly", showNow).Set("m_LifeTime", 1f);
        root.SetActive(true);

        // The response is already a failure when the popup receives its data, so there is no
        // waiting phase. It still closes once after its lifetime, but does not ask for the next
        // popup.
        response.value = IAPStoreSetup.NotSupported;
        popup.SetData(Fennick.UI.MainMenu.PopupFactory.CreateIAP(string.Empty));
        m_Host.StepSeconds(2f);

        Assert.Equal((1, 0, IAPStoreSetup.NotSupported), (closes, shows, popup.response));
    }
}

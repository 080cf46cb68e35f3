/*
 * Covers buying player and squad crests and choosing the equipped one, with a fake backend that
 * records what is sent. ItemTemplate() and Window() build a shop whose list depends on m_Available
 * and on the tab in m_Tab. Tests buy through TryBuy on a listed item, then check balances, visible
 * items and the recorded sends. Player crests are paid for at once, while squad crests wait for
 * the backend's answer. Selection() builds the separate panel that sends an equip command when it
 * closes.
 */
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.TestFixtures.Backend;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;
using static Game.Tests.Menu.Lobby.LobbyKit;

namespace Game.Tests.Shop.Crests;

/// <summary>The crest shops, their items and the crest selection panel, over the fake library.</summary>
public sealed class CrestShopTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Crest() passes its values in this order, with null for Icon, so a new field has to be added
    /// in both places.
    /// </summary>
    private readonly EnumType m_Fields = Fields("Gold", "Diamond", "Icon", "Tab");
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    private readonly MetaObjectList m_Available = ConfigAsset.Create<MetaObjectList>("AvailableCrests");
    private readonly CustomConfigAssetEvent m_Tab = ConfigAsset.Create<CustomConfigAssetEvent>("CrestTab");
    /// <summary>
    /// A crest's Tab value is an index into the window's tab array: 0 is GoldTab and 1 is
    /// DiamondTab, unless a test replaces the array.
    /// </summary>
    private readonly TabType[] m_Tabs = [ConfigAsset.Create<TabType>("GoldTab"), ConfigAsset.Create<TabType>("DiamondTab")];
    private readonly BoolEvent m_Received = ConfigAsset.Create<BoolEvent>("CrestsReceived");
    private readonly MetaObjectEvent m_Bought = ConfigAsset.Create<MetaObjectEvent>("BoughtCrest");

    public CrestShopTests()
    {
        // The social state is static and outlives the test instance, so it is cleared both before
        // and after a test.
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_Gold.value = 1000;
        m_Diamond.value = 30;
    }

    public override void Dispose()
    {
        Fennick.Backend.VarnexBase.ResetSocialForTests();
        m_Host.Reset();
        base.Dispose();
    }

    private EnumValue Key(string name) => new(m_Fields, m_Fields.IndexOf(name, false));

    private MetaObject Crest(string name, long gold, long diamond, int tab) => Meta(name, m_Fields, Long(gold), Long(diamond), null, Int(tab));

    /// <summary>
    /// Builds the inactive object that the pool copies. The fields needed by one item type alone,
    /// such as the squad response channel, come in as pairs and are set by name after the common
    /// ones.
    /// </summary>
    private SceneObject ItemTemplate<T>(params (string Field, object Value)[] fields) where T : PurchaseItem
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        // Position carries meaning: gold is at 0 and diamonds at 1.
        currencies.m_Data = new[] { m_Gold, m_Diamond };
        var template = UiKit.Inactive("CrestItem", rect: true);
        var buy = template.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", m_Queue);
        var item = template.AddComponent<T>().Set("m_Buy", buy).Set("m_BoughtCrest", m_Bought).Set("m_GoldEnum", Key("Gold"))
            .Set("m_DiamondEnum", Key("Diamond"));
        foreach (var (field, value) in fields)
            item.Set(field, value);
        return template;
    }

    /// <summary>
    /// Wires a shop window and activates it at the end, which builds the list. The tab and the
    /// available crests must be set before the call. The extra fields are set after the defaults,
    /// so a pair with the same name replaces a default.
    /// </summary>
    private W Window<W>(SceneObject template, params (string Field, object Value)[] fields) where W : CrestPurchaseWindow
    {
        var root = UiKit.Inactive("CrestWindow", rect: true);
        var container = UiKit.RectObject("Content", root.transform);
        var pool = container.AddComponent<SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 2;
        var window = root.AddComponent<W>().Set("m_Pool", pool).Set("m_SelectorEvent", m_Tab).Set("m_AvailableCrests", m_Available)
            .Set("m_ReceivedCrests", m_Received).Set("m_BoughtCrest", m_Bought).Set("m_TypeEnum", Key("Tab")).Set("m_Tabs", m_Tabs)
            .Set("m_CollumnCount", ConfigAsset.Create<IntEvent>());
        foreach (var (field, value) in fields)
            window.Set(field, value);
        root.SetActive(true);
        return window;
    }

    /// <summary>
    /// Filters on active objects because a bought item can stay in m_Items with its object switched
    /// off.
    /// </summary>
    private static string[] Shown(CrestPurchaseWindow window) => window.m_Items.Where(i => i.m_Obj.activeSelf).Select(i => i.m_Meta.name).ToArray();

    [Fact]
    public void ATabSwitchWithTheSameCountDoesNotRebuildAndACountChangeDoes()
    {
        m_Available.Initialize([Crest("301", 0, 0, 0), Crest("302", 1500, 0, 0), Crest("303", 0, 20, 1)]);
        m_Tab.value = m_Tabs[0];
        var window = Window<CrestPurchaseWindow>(ItemTemplate<CrestPurchaseItem>());
        Assert.Equal(1, window.rebuilds);
        Assert.Equal(["301", "302"], Shown(window));

        // The available list still holds three crests, but another tab is chosen, so the window
        // rebuilds.
        m_Tab.value = m_Tabs[1];
        Assert.Equal(2, window.rebuilds);
        Assert.Equal(["303"], Shown(window));
        // Neither choosing the same tab again nor a received signal with an unchanged list may
        // rebuild.
        m_Tab.value = m_Tabs[1];
        m_Received.value = true;
        Assert.Equal(2, window.rebuilds);

        // The removed crest belongs to the other tab. The open tab shows 303 before and after, yet
        // the list going from three to two still causes a rebuild.
        m_Available.RemoveAt(0);
        m_Received.value = true;
        Assert.Equal(3, window.rebuilds);
        Assert.Equal(["303"], Shown(window));
    }

    /// <summary>
    /// A crest with neither price costs 0 gold. With 500 gold and 20 diamonds, the cost is the 20
    /// diamonds and the gold price is ignored.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, ECurrencyType.Gold, 0L)]
    [InlineData(500L, 20L, ECurrencyType.Diamond, 20L)]
    [InlineData(500L, 0L, ECurrencyType.Gold, 500L)]
    public void ACrestIsPricedInDiamondsWhenItHasADiamondPriceElseInGold(long gold, long diamond, ECurrencyType currency, long cost)
    {
        m_Available.Initialize([Crest("301", gold, diamond, 0)]);
        m_Tab.value = m_Tabs[0];
        var window = Window<CrestPurchaseWindow>(ItemTemplate<CrestPurchaseItem>());
        var buy = window.m_Items[0].m_Obj.GetComponent<BuyableDisplay>()!;
        Assert.Equal((currency, cost), buy.GetCost());
    }

    [Fact]
    public void BuyingAPlayerCrestSpendsAtOnceTakesTheItemOutAndSendsThePurchaseWithItsExpectedChange()
    {
        // The prices are chosen against the starting 1000 gold: 600 leaves 400, which is too
        // little for the second crest at 500.
        m_Available.Initialize([Crest("302", 600, 0, 0), Crest("304", 500, 0, 0)]);
        m_Tab.value = m_Tabs[0];
        var window = Window<CrestPurchaseWindow>(ItemTemplate<CrestPurchaseItem>());

        window.m_Items[0].m_Obj.GetComponent<CrestPurchaseItem>()!.TryBuy();

        // The fake has not answered yet, so the gold is taken as soon as the purchase is made.
        Assert.Equal(400, m_Gold.value);
        // 302 is hidden but keeps its place in m_Items, which is why 304 is still reached at index
        // 1 below.
        Assert.Equal(["304"], Shown(window));
        var send = Assert.Single(Fake.Sends);
        Assert.Equal("purchase", send.Name);
        Assert.Equal("{\"type\":5,\"id\":\"302\"}", Compact(send.Payload));

        // Too little gold for the next one: the no-funds popup and nothing sent.
        window.m_Items[1].m_Obj.GetComponent<CrestPurchaseItem>()!.TryBuy();
        Assert.Single(Fake.Sends);
        Assert.Single(m_Queue.data);
    }

    /// <summary>
    /// Parses and prints the payload again so that whitespace cannot break a comparison; the order
    /// of properties still counts. A null payload throws.
    /// </summary>
    private static string Compact(string? json) => Newtonsoft.Json.Linq.JToken.Parse(json!).ToString(Newtonsoft.Json.Formatting.None);

    [Fact]
    public void TheSquadCrestTabOutsideASquadShowsTheNoSquadPopupResetsTheTabAndListsNothing()
    {
        var inSquad = ConfigAsset.Create<BoolEvent>("InSquad");
        // Both channels write to one list, so the assertion also fixes their order: popup first,
        // then reset.
        var heard = new List<string>();
        var popup = ConfigAsset.Create<SOEvent>("NoSquadPopup");
        popup.Register(() => heard.Add("popup"));
        var reset = ConfigAsset.Create<SOEvent>("ResetTab");
        reset.Register(() => heard.Add("reset"));
        m_Available.Initialize([Crest("SquadCrest4", 2000, 0, 0)]);
        m_Tab.value = m_Tabs[1];
        // The tab array is replaced by one that holds just DiamondTab, so the crest's tab index 0
        // now refers to the tab chosen above.
        var window = Window<SquadCrestPurchaseWindow>(ItemTemplate<SquadCrestPurchaseItem>(),
            ("m_PlayerInSquad", inSquad), ("m_RequestNoSquadPopup", popup), ("m_RequestReset", reset), ("m_Tabs", new[] { m_Tabs[1] }));
        Assert.Equal(["popup", "reset"], heard);
        Assert.Empty(window.m_Items);

        inSquad.value = true;
        // The same tab is assigned again, and that must be enough to fill the list now that the
        // player is in a squad.
        m_Tab.value = m_Tabs[1];
        Assert.Single(window.m_Items);
    }

    [Theory]
    [InlineData("success", 1, 0L, true)]
    [InlineData("fail", 2, 2000L, false)]
    [InlineData("unavailable", 3, 2000L, false)]
    public void ASquadCrestIsPaidOnlyWhenTheBackendBoughtItAndTheResponseTellsThePopup(string outcome, int response, long goldLeft, bool removed)
    {
        // Exactly the price of the crest, so a successful purchase leaves 0.
        m_Gold.value = 2000;
        var all = ConfigAsset.Create<MetaObjectContainer>("SquadCrests");
        var crest = Crest("SquadCrest4", 2000, 0, 0);
        // The crest stands at index 4 of the full list and its name ends in 4, matching the id
        // expected in the payload.
        all.m_Data = [Crest("SquadCrest0", 0, 0, 0), Crest("SquadCrest1", 0, 0, 0), Crest("SquadCrest2", 0, 0, 0), Crest("SquadCrest3", 0, 0, 0), crest];
        m_Available.Initialize([crest]);
        m_Tab.value = m_Tabs[0];
        var responseChannel = ConfigAsset.Create<IntEvent>("SquadCrestResponse");
        var refresh = ConfigAsset.Create<SOEvent>("RequestSquadRefresh");
        int refreshes = 0;
        refresh.Register(() => refreshes++);
        var inSquad = ConfigAsset.Create<BoolEvent>("InSquad");
        inSquad.value = true;
        var window = Window<SquadCrestPurchaseWindow>(ItemTemplate<SquadCrestPurchaseItem>(("m_Response", responseChannel), ("m_RequestSquadRefresh", refresh),
            ("m_AllCrests", all)), ("m_PlayerInSquad", inSquad));

        window.m_Items[0].m_Obj.GetComponent<SquadCrestPurchaseItem>()!.TryBuy();
        var send = Assert.Single(Fake.Sends);
        Assert.Equal("{\"id\":\"4\"}", Compact(send.Payload));
        // Until the answer arrives no response is published and no gold is spent, unlike with a
        // player crest.
        Assert.Equal((0, 2000L), (responseChannel.value, m_Gold.value));

        // The success answer carries the change of -2000 that empties the balance. Failure 1000
        // leads to response 2 and failure 1005 to response 3, both with the gold untouched.
        Fake.Answer(send, outcome switch
        {
            "success" => FakeAnswer.Success("{\"gold\":-2000}"),
            "fail" => FakeAnswer.Failure(1000, repeatable: true),
            _ => FakeAnswer.Failure(1005),
        });
        Answer();

        Assert.Equal((response, goldLeft), (responseChannel.value, m_Gold.value));
        Assert.Equal(removed ? [] : new[] { "SquadCrest4" }, Shown(window));
        // Of the three outcomes, just the unavailable one asks for the squad to be refreshed.
        Assert.Equal(outcome == "unavailable" ? 1 : 0, refreshes);
    }

    /// <summary>
    /// Opens the panel with crests 301 and 302 owned and 301 selected. The selection is set before
    /// activation, so 301 is the value that a later close is compared with.
    /// </summary>
    private (CrestSelection, StringEvent, SceneObject) Selection(bool send = true)
    {
        var owned = ConfigAsset.Create<MetaObjectList>("OwnedCrests");
        owned.Initialize([Crest("301", 0, 0, 0), Crest("302", 0, 0, 0)]);
        var selected = ConfigAsset.Create<StringEvent>("SelectedCrest");
        selected.value = "301";
        var root = UiKit.Inactive("Selection", rect: true);
        var list = UiKit.RectObject("List", root.transform);
        list.SetActive(false);
        var tile = UiKit.Inactive("Tile", rect: true);
        tile.AddComponent<CrestSetter>().m_SelectedCrestId = selected;
        var selection = root.AddComponent<CrestSelection>().Set("m_SelectedCrestId", selected).Set("m_UnlockedCrests", owned)
            .Set("m_CrestTemplate", tile).Set("m_Container", list.transform).Set("m_SubMenu", list).Set("m_IconEnum", Key("Icon"));
        selection.m_SendCommand = send;
        root.SetActive(true);
        m_Host.Step();
        return (selection, selected, root);
    }

    [Fact]
    public void ClosingTheSelectionSendsOneEquipPerRealChange()
    {
        var (selection, selected, root) = Selection();
        Assert.Equal(2, selection.tileCount);

        // Closing with 301 still selected is no change, so nothing is sent.
        root.SetActive(false);
        Assert.Empty(Fake.Sends);

        root.SetActive(true);
        selected.value = "302";
        root.SetActive(false);
        var send = Assert.Single(Fake.Sends);
        Assert.Equal(("equipcrest", "{\"id\":\"302\"}"), (send.Name, Compact(send.Payload)));

        // The previous close remembered 302, so opening and closing again adds no second command.
        root.SetActive(true);
        root.SetActive(false);
        Assert.Single(Fake.Sends);
    }

    [Fact]
    public void WithSendingOffAChangedChoiceIsRememberedButNotSent()
    {
        var (selection, selected, root) = Selection(send: false);
        selected.value = "302";
        root.SetActive(false);
        Assert.Empty(Fake.Sends);
        // The remembered id moves on even without a send, so the next close is compared with 302
        // and not with 301.
        Assert.Equal("302", selection.m_OldId);
    }
}

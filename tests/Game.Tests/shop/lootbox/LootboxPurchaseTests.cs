/*
 * Checks how lootbox packs are priced and bought, and how free points turn into boxes. Pack and
 * FreePoints build the components on inactive objects over the class's event assets and one
 * LootboxRig, then enable them, so balances and counts are set through those shared assets. A
 * purchase is followed from the balance and box counters to the command in Fake.Sends and its
 * pending delta; no test here answers a command, so the checked values are those applied at once.
 * Amounts live in linked data addressed by m_Keys, whose order the helpers must follow.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using Newtonsoft.Json.Linq;
using SOEvents;

namespace Game.Tests.Shop.Lootbox;

/// <summary>Lootbox packs priced by the tickets used, and free points that turn into free boxes.</summary>
public sealed class LootboxPurchaseTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly LootboxRig m_Rig = new();
    /// <summary>
    /// The order is a contract: Key(0) to Key(4) pick these names by index, and the values given to
    /// EnumLinkedData are matched to them by position. A key added in the middle would shift both.
    /// </summary>
    private readonly EnumType m_Keys = DataAssets.Enum("PackKeys", "Diamond", "Gold", "Count", "Threshold", "Total");
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly SOEvent m_OpenWindow = ConfigAsset.Create<SOEvent>("OpenLootboxWindow");
    private readonly BoolEvent m_FromShop = ConfigAsset.Create<BoolEvent>("FromShop");
    private readonly IntEvent m_Points = ConfigAsset.Create<IntEvent>("FreePoints");
    private readonly IntEvent m_Shown = ConfigAsset.Create<IntEvent>("FreePointsShown");
    private readonly IntEvent m_Received = ConfigAsset.Create<IntEvent>("FreePointsReceived");
    private readonly IntEvent m_Total = ConfigAsset.Create<IntEvent>("FreePointsTotal");
    private readonly BoolEvent m_BoxesReceived = ConfigAsset.Create<BoolEvent>("BoxesReceived");
    private int m_WindowOpened;

    public LootboxPurchaseTests() => m_OpenWindow.Register(() => m_WindowOpened++);

    public override void Dispose()
    {
        // The scene of the test is cleared before the base class cleans up the backend side.
        m_Host.Reset();
        base.Dispose();
    }

    private EnumValue Key(int index) => new(m_Keys, index);

    /// <summary>
    /// Each threshold sits in the fourth slot, under Key(3); the nulls before and after it keep the
    /// slots lined up with m_Keys.
    /// </summary>
    private MetaObjectContainer Thresholds(params long[] values)
        => DataAssets.Metas(values.Select((v, i) => DataAssets.Meta("Threshold" + i,
            DataAssets.Linked(new EnumLinkedData(m_Keys, null, null, null, DataAssets.Long(v), null)))).ToArray());

    /// <summary>
    /// Fills the price and count slots of one tier and leaves the two others empty. A price of 0
    /// means that the pack is not sold in that currency.
    /// </summary>
    private EnumLinkedContainer Tier(long diamond, long gold, int boxes)
        => DataAssets.Linked(new EnumLinkedData(m_Keys, DataAssets.Long(diamond), DataAssets.Long(gold), DataAssets.Int(boxes), null, null));

    /// <summary>
    /// The comparison is strict. With thresholds 10, 30 and 60, 29 used tickets give tier 1 because
    /// 29 is below 30, while exactly 10 no longer fits tier 0 and moves on to tier 1. At 60 and
    /// above no threshold fits, so the last index, 2, is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 1)]
    [InlineData(29, 1)]
    [InlineData(59, 2)]
    [InlineData(60, 2)]
    [InlineData(500, 2)]
    public void ThePackTierIsTheFirstWhoseThresholdTheUsedTicketsStayBelowElseTheLast(int used, int tier)
        => Assert.Equal(tier, LootboxPurchaseWindow.Tier(used, Thresholds(10, 30, 60), Key(3)));

    /// <summary>
    /// An empty list has no last tier to fall back on, so the result is -1, which must not be used
    /// as an index.
    /// </summary>
    [Fact]
    public void WithoutThresholdsThereIsNoTier() => Assert.Equal(-1, LootboxPurchaseWindow.Tier(5, Thresholds(), Key(3)));

    /// <summary>
    /// Builds a pack with its buy button and count text. The fields are set before the root is
    /// enabled; then the base entry, the list of tiers and the tier index are given in that order,
    /// since an index only has meaning once its list is there.
    /// </summary>
    private (LootboxPurchaseItem Item, BuyableDisplay Price) Pack(params EnumLinkedContainer[] tiers)
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        // Gold comes first in this list but diamond comes first in m_Keys; the two orders are
        // independent of each other.
        currencies.m_Data = [m_Gold, m_Diamond];
        var root = UiKit.Inactive("Pack", rect: true);
        var price = UiKit.RectObject("Buy", root.transform).AddComponent<BuyableDisplay>().Set("m_Currencies", currencies)
            .Set("m_PopupOrder", ConfigAsset.Create<PopupDataList>("Popups"));
        var count = UiKit.RectObject("Count", root.transform).AddComponent<Engine.UI.Text>();
        var item = root.AddComponent<LootboxPurchaseItem>().Set("m_RequestLootboxWindow", m_OpenWindow).Set("m_EnteredFromShop", m_FromShop)
            .Set("m_LootboxCount", m_Rig.Count)
            .Set("m_EnumValues", new LootboxPurchaseItem.EnumValues { m_Diamond = Key(0), m_Gold = Key(1), m_Count = Key(2) })
            .Set("m_UIFields", new LootboxPurchaseItem.UIFields { m_Buy = price, m_Count = count });
        root.SetActive(true);
        // The name of this entry is what the purchase command sends as its id.
        item.SetBase(DataAssets.Meta("lootbox_pack_5"));
        var list = ConfigAsset.Create<MetaContainer>();
        list.m_Data = tiers;
        item.SetTier(list);
        item.SetTierIndex(0);
        return (item, price);
    }

    /// <summary>
    /// Diamonds win whenever their price is above zero, so 200 diamonds and 500 gold sell for 200
    /// diamonds. With no price in either currency the pack falls back to gold at cost 0.
    /// </summary>
    [Theory]
    [InlineData(200, 500, ECurrencyType.Diamond, 200)]
    [InlineData(0, 500, ECurrencyType.Gold, 500)]
    [InlineData(0, 0, ECurrencyType.Gold, 0)]
    public void APackIsSoldForDiamondsWhenItHasADiamondPriceElseForGold(long diamond, long gold, ECurrencyType currency, long cost)
    {
        var (item, price) = Pack(Tier(diamond, gold, 3));

        Assert.Equal((currency, cost, 3), (price.currencyType, price.cost, item.reward));
    }

    [Fact]
    public void BuyingAFiveBoxPackWithTwoBoxesWaitingAddsFiveAndOpensTheWindowFromTheShop()
    {
        m_Diamond.value = 1000;
        m_Rig.Count.Initialize(2, 0, 0);
        var (item, _) = Pack(Tier(300, 0, 5));

        item.TryBuy();

        // The 2 waiting boxes and the 5 bought make 7 for both count and available, while the
        // total available reads 5, the bought ones only.
        Assert.Equal((7, 7, 5, true), (m_Rig.Count.m_Count.value, m_Rig.Count.m_Available.value, m_Rig.Count.m_TotalAvailable.value, m_FromShop.value));
        // The price of 300 leaves 700 of the 1000 diamonds before any answer has come.
        Assert.Equal((700L, 1), (m_Diamond.value, m_WindowOpened));
        var send = Assert.Single(Fake.Sends);
        Assert.Equal(("purchaseticket", "{\"id\":\"lootbox_pack_5\"}"), (send.Name, JToken.Parse(send.Payload!).ToString(Newtonsoft.Json.Formatting.None)));
        var delta = Assert.IsType<VarnexPurchaseTicket.Delta>(VarnexBase.PendingDeltaForTests(0));
        // The delta holds changes: the price as a negative amount and the boxes as a positive one.
        Assert.Equal((-300L, 5L), (delta.diamond, delta.box.cnt));
    }

    [Fact]
    public void AShortBalanceBuysNothing()
    {
        // One diamond short of the price of 300, the closest balance that must still be refused
        // without a command, a changed counter or an opened window.
        m_Diamond.value = 299;
        var (item, _) = Pack(Tier(300, 0, 5));

        item.TryBuy();

        Assert.Empty(Fake.Sends);
        Assert.Equal((0, 299L, 0), (m_Rig.Count.m_Count.value, m_Diamond.value, m_WindowOpened));
    }

    /// <summary>
    /// Builds the free point display with a total of 100 points per box, stored in the fifth slot
    /// under Key(4). Points and box counts are set before this call, so the component finds them
    /// when it is enabled.
    /// </summary>
    private (LootboxFreePoint Points, SceneObject Full, SceneObject Requiring, Engine.UI.Text Text) FreePoints()
    {
        var settings = DataAssets.Meta("FreePointSettings", DataAssets.Linked(new EnumLinkedData(m_Keys, null, null, null, null, DataAssets.Int(100))));
        var root = UiKit.Inactive("FreePoints", rect: true);
        var full = UiKit.RectObject("Full", root.transform);
        var requiring = UiKit.RectObject("Requiring", root.transform);
        var text = UiKit.RectObject("Count", root.transform).AddComponent<Engine.UI.Text>();
        var points = root.AddComponent<LootboxFreePoint>().Set("m_LootboxesCount", m_Rig.Count).Set("m_ReceivedFreepoints", m_Received)
            .Set("m_FreePoints", m_Points).Set("m_FreePointDisplay", m_Shown).Set("m_TotalFreePoints", m_Total)
            .Set("m_LootboxesReceived", m_BoxesReceived).Set("m_FreePointData", settings).Set("m_FreePointTotalEnum", Key(4))
            .Set("m_FullPointsObject", full).Set("m_RequiringPointsObject", requiring).Set("m_Count", text);
        root.SetActive(true);
        return (points, full, requiring, text);
    }

    /// <summary>
    /// The first two numbers are each subtracted from 1 below: a first 0 puts one box in place and
    /// a second 1 expects no command. So the first row has a waiting box and keeps its 250 points;
    /// the second has none, and 250 points at 100 each become 2 boxes with 50 left over.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 250, false)]
    [InlineData(1, 0, 2, 50, true)]
    public void CollectedPointsTurnIntoFreeBoxesAfterTheDelayOnlyWhenNoBoxWaits(int waiting, int sends, int granted, int left, bool received)
    {
        m_Rig.Count.Initialize(0, 0, 1 - waiting);
        m_Points.value = 250;
        var (_, full, requiring, _) = FreePoints();
        Assert.Equal((true, false), (full.activeSelf, requiring.activeSelf));

        // The two steps put the delay between 2.9 and 3.1 seconds: nothing is sent after the
        // first, and the command is out after the second.
        m_Host.StepSeconds(2.9f);
        Assert.Empty(Fake.Sends);
        m_Host.StepSeconds(0.2f);

        Assert.Equal(1 - sends, Fake.Sends.Count);
        Assert.Equal((granted, left, received), (m_Rig.Count.m_Count.value, m_Points.value, m_BoxesReceived.value));
        if (granted > 0)
        {
            // The payload carries no number of boxes; the 2 granted show up only in the local
            // delta.
            Assert.Equal("{}", JToken.Parse(Fake.Sends[0].Payload!).ToString(Newtonsoft.Json.Formatting.None));
            Assert.Equal(2L, Assert.IsType<VarnexPurchaseTicket.Delta>(VarnexBase.PendingDeltaForTests(0)).box.cnt);
        }
    }

    [Fact]
    public void ReceivedPointsAreAddedOnceAndTheTextShowsAtMostTheTotal()
    {
        m_Points.value = 10;
        var (_, full, requiring, text) = FreePoints();

        // Receiving 0 must leave the points alone. The component also writes 0 back after adding,
        // so this value has to be harmless.
        m_Received.value = 0;
        Assert.Equal(10, m_Points.value);
        // 10 and 30 make 40, and the received value goes back to 0 so the same points cannot be
        // added twice.
        m_Received.value = 30;
        m_Shown.value = 120;

        Assert.Equal((40, 0, "100/100"), (m_Points.value, m_Received.value, text.text));
        // The panel for missing points is on although the shown number was raised to 120, as only
        // 40 points are actually held.
        Assert.Equal((false, true), (full.activeSelf, requiring.activeSelf));
    }
}

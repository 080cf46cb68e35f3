/*
 * Tests BuyableDisplay without a menu: which currency a price pair selects, the balance check, the
 * spending and the refusals. xUnit creates the class anew for each test, so balances, queue and
 * call log start fresh, and Dispose resets the host. Button returns a wired, active display; a
 * test then sets the price through SetCurrencyAndCost and calls IsEnoughToBuy or TryBuy. The
 * events and the purchase listener write to m_Calls, which lets a test check their order as well
 * as their presence.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

/// <summary>The price buttons over real balance channels, popup queue and per-currency looks.</summary>
public sealed class PriceButtonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly LongSOEventContainer m_Currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    private readonly SOEvent m_ShowNow = ConfigAsset.Create<SOEvent>("ShowNow");
    private readonly SOEvent m_Sound = ConfigAsset.Create<SOEvent>("BuySound");
    private readonly Sprite m_GoldIcon = Sprite.Create(Texture2D.whiteTexture);
    private readonly List<string> m_Calls = new();

    public PriceButtonTests()
    {
        // The position is the currency's index, gold first and diamond second. ECurrencyType.Recon
        // lies beyond the end, which one refusal test relies on.
        m_Currencies.m_Data = new[] { m_Gold, m_Diamond };
        m_ShowNow.Register(() => m_Calls.Add("show"));
        m_Sound.Register(() => m_Calls.Add("sound"));
    }

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// Same order as m_Currencies. The diamond look has no icon and no sound, so a display that
    /// mixed up the two looks would be noticed.
    /// </summary>
    private CostDisplaySettingsContainer Looks(Color goldText)
    {
        var gold = ConfigAsset.Create<CostDisplaySettings>();
        gold.m_Icon = m_GoldIcon;
        gold.m_TextColor = goldText;
        gold.m_SoundEvent = m_Sound;
        var diamond = ConfigAsset.Create<CostDisplaySettings>();
        diamond.m_TextColor = Color.Blue;
        var container = ConfigAsset.Create<CostDisplaySettingsContainer>();
        container.m_Data = new[] { gold, diamond };
        return container;
    }

    /// <summary>
    /// Passing null leaves the display without balance channels. The root stays inactive until the
    /// fields and the listener are in place.
    /// </summary>
    private (BuyableDisplay button, Text text, Image icon) Button(LongSOEventContainer? currencies)
    {
        var root = UiKit.Inactive("Price", rect: true);
        var text = UiKit.RectObject("Text", root.transform).AddComponent<Text>();
        var icon = UiKit.RectObject("Icon", root.transform).AddComponent<Image>();
        var button = root.AddComponent<BuyableDisplay>()
            .Set("m_Text", text).Set("m_Icon", icon).Set("m_PopupOrder", m_Queue).Set("m_ShowInstantlyPopup", m_ShowNow)
            .Set("m_Currencies", currencies).Set("m_DisplayData", Looks(Color.Yellow));
        button.onSuccesfulPurchase.AddListener(() => m_Calls.Add("bought"));
        root.SetActive(true);
        return (button, text, icon);
    }

    /// <summary>
    /// A diamond price wins over a gold one: 500 gold with 20 diamonds shows 20 in diamonds. The
    /// fallback currency decides when both are zero, and thousands are grouped with spaces.
    /// </summary>
    [Theory]
    [InlineData(500, 0, ECurrencyType.Gold, ECurrencyType.Gold, 500, "500")]
    [InlineData(500, 20, ECurrencyType.Gold, ECurrencyType.Diamond, 20, "20")]
    [InlineData(0, 0, ECurrencyType.Diamond, ECurrencyType.Diamond, 0, "0")]
    [InlineData(1_200_000, 0, ECurrencyType.Gold, ECurrencyType.Gold, 1_200_000, "1 200 000")]
    public void APricePairShowsOneCurrency(long gold, long diamond, ECurrencyType fallback, ECurrencyType currency, long cost, string shown)
    {
        var (button, text, icon) = Button(m_Currencies);
        button.SetCurrencyAndCost(gold, diamond, fallback);
        Assert.Equal((currency, cost), button.GetCost());
        Assert.Equal(shown, text.text);
        // the gold look has an icon and a text colour, the diamond look neither icon nor gold colour
        Assert.Equal(currency == ECurrencyType.Gold, icon.enabled);
        Assert.Equal(currency == ECurrencyType.Gold ? Color.Yellow : Color.Blue, text.color);
    }

    /// <summary>
    /// A balance equal to the price is enough: 500 - 500 leaves 0 and queues no popup. The purchase
    /// listener runs before the sound.
    /// </summary>
    [Fact]
    public void AnEqualBalanceBuysDownToZero()
    {
        m_Gold.value = 500;
        var (button, _, _) = Button(m_Currencies);
        button.SetCurrencyAndCost(ECurrencyType.Gold, 500);
        Assert.True(button.TryBuy());
        Assert.Equal(0, m_Gold.value);
        Assert.Equal(new[] { "bought", "sound" }, m_Calls);
        Assert.True(m_Queue.isEmpty);
    }

    /// <summary>
    /// A balance of 19 against a price of 20 misses by one. The popup goes to the front and the
    /// waiting reward moves to index 1, so the player sees the answer to the click first; the show
    /// event has it displayed at once.
    /// </summary>
    [Fact]
    public void AShortBalanceQueuesNoFundsInFrontOfAWaitingPopupAndSpendsNothing()
    {
        m_Diamond.value = 19;
        var waiting = new PopupData("reward", EPopupType.Reward);
        m_Queue.Add(waiting);
        var (button, _, _) = Button(m_Currencies);
        button.SetCurrencyAndCost(0, 20, ECurrencyType.Gold);

        Assert.False(button.TryBuy());

        Assert.Equal(19, m_Diamond.value);
        Assert.Equal(new[] { "show" }, m_Calls);
        Assert.Equal(2, m_Queue.count);
        var front = Assert.IsType<NoFundsData>(m_Queue.PeekFront());
        Assert.Equal((EPopupType.Funds, ECurrencyType.Diamond, ""), (front.popupType, front.currency, front.id));
        Assert.Same(waiting, m_Queue[1]);
    }

    /// <summary>
    /// The flag decides whether a failed check also queues the popup, so code that just wants to
    /// know can ask without side effects. No gold was given, so a price of 1 is already too much.
    /// </summary>
    [Fact]
    public void TheCheckAloneQueuesNothingUnlessAsked()
    {
        var (button, _, _) = Button(m_Currencies);
        button.SetCurrencyAndCost(ECurrencyType.Gold, 1);
        Assert.False(button.IsEnoughToBuy(false));
        Assert.True(m_Queue.isEmpty);
        Assert.False(button.IsEnoughToBuy(true));
        Assert.Equal(1, m_Queue.count);
    }

    /// <summary>
    /// Without a channel the check answers true, so the refusal comes from TryBuy, which logs an
    /// error and leaves the balance, the events and the queue alone. A true answer from
    /// IsEnoughToBuy is therefore no promise that TryBuy succeeds.
    /// </summary>
    [Theory]
    [InlineData(false, ECurrencyType.Gold)]
    [InlineData(true, ECurrencyType.Recon)]
    public void WithoutABalanceChannelThePurchaseIsRefused(bool bound, ECurrencyType currency)
    {
        // unbound: no container at all; bound: a container too short for the currency's index
        m_Gold.value = 1000;
        var (button, _, _) = Button(bound ? m_Currencies : null);
        button.SetCurrencyAndCost(currency, 100);
        // Has to start before TryBuy, or the error would be logged unseen.
        using var log = Log.Capture();

        Assert.True(button.IsEnoughToBuy(false));
        Assert.False(button.TryBuy());

        Assert.Equal(1000, m_Gold.value);
        Assert.Empty(m_Calls);
        Assert.True(m_Queue.isEmpty);
        Assert.True(log.Contains("BuyableDisplay::TryBuy", LogLevel.Error));
    }
}

/*
 * Drives a BuyableDeliveryDisplay, the button that starts a delivery and then sells its
 * completion, without a scene file. The constructor builds the object tree, the currency channels
 * and the popup queue by hand, and prices the two states: 400 gold for NotBought and 12 500
 * diamonds for Buying. A test sets a balance, makes the button active, picks a state and calls
 * TryBuy, or feeds it time and cost changes. Results are read from the balances, the labels, the
 * popup queue and m_Calls, which logs the callbacks.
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
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Game.Tests.Menu.Inventory;

public sealed class DeliveryButtonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly LongEvent m_Gold = ConfigAsset.Create<LongEvent>("Gold");
    private readonly LongEvent m_Diamond = ConfigAsset.Create<LongEvent>("Diamond");
    private readonly PopupDataList m_Queue = ConfigAsset.Create<PopupDataList>("PopupQueue");
    private readonly SOEvent m_ShowNow = ConfigAsset.Create<SOEvent>("ShowNow");
    private readonly Sprite m_Inactive = Sprite.Create(Texture2D.whiteTexture);
    private readonly Sprite m_Active = Sprite.Create(Texture2D.whiteTexture);
    /// <summary>
    /// Callbacks append "show", "bought" or "state" as they fire. Tests compare the whole list, so
    /// an extra callback fails as well as a missing one.
    /// </summary>
    private readonly List<string> m_Calls = new();
    private readonly BuyableDeliveryDisplay m_Button;
    private readonly SceneObject m_Buy;
    private readonly SceneObject m_Upgrade;
    private readonly Text m_Price;
    private readonly Image m_Background;
    private readonly Image m_Icon;

    public DeliveryButtonTests()
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        // Gold and diamond are the currencies given a balance channel; the refusal test relies on
        // Recon having none.
        currencies.m_Data = new[] { m_Gold, m_Diamond };
        var look = ConfigAsset.Create<CostDisplaySettings>();
        look.m_Background = m_Active;
        look.m_Icon = Sprite.Create(Texture2D.whiteTexture);
        var looks = ConfigAsset.Create<CostDisplaySettingsContainer>();
        // One look fills each slot, so an active button is expected to show m_Active whatever its
        // state and currency.
        looks.m_Data = new[] { look, look };
        m_ShowNow.Register(() => m_Calls.Add("show"));

        // The root stays inactive until its fields are set and the listeners are registered, so
        // the component doesn't start half wired.
        var root = UiKit.Inactive("Delivery", rect: true);
        m_Buy = UiKit.RectObject("Buy", root.transform);
        m_Upgrade = UiKit.RectObject("Upgrade", root.transform);
        m_Price = UiKit.RectObject("Price", root.transform).AddComponent<Text>();
        m_Background = root.AddComponent<Image>();
        m_Icon = UiKit.RectObject("Icon", root.transform).AddComponent<Image>();
        m_Button = root.AddComponent<BuyableDeliveryDisplay>()
            .Set("m_InactiveBackground", m_Inactive).Set("m_BuyButton", m_Buy).Set("m_UpgradeButton", m_Upgrade)
            .Set("m_Background", m_Background).Set("m_CostDisplays", new[] { m_Price }).Set("m_Icons", new[] { m_Icon })
            .Set("m_PopupOrder", m_Queue).Set("m_ShowInstantlyPopup", m_ShowNow).Set("m_CurrencyData", currencies)
            .Set("m_DisplayData", new[] { looks, looks });
        m_Button.onSuccessfulPurchase.AddListener(() => m_Calls.Add("bought"));
        m_Button.RegisterOnStateChange(() => m_Calls.Add("state"));
        root.SetActive(true);
        m_Button.SetCurrency(EState.NotBought, ECurrencyType.Gold);
        m_Button.SetCost(EState.NotBought, 400);
        m_Button.SetCurrency(EState.Buying, ECurrencyType.Diamond);
        m_Button.SetCost(EState.Buying, 12_500);
    }

    public void Dispose() => m_Host.Reset();

    [Fact]
    public void StartingADeliverySpendsTheStartPriceAndSwitchesToBuying()
    {
        // The balance equals the price, which checks the boundary: 400 is enough for 400 and
        // leaves 0.
        m_Gold.value = 400;
        // The button isn't active after construction, and TryBuy refuses until this is set.
        m_Button.active = true;
        m_Button.SetState(EState.NotBought);
        Assert.Equal(("400", true, false), (m_Price.text, m_Buy.activeSelf, m_Upgrade.activeSelf));

        Assert.True(m_Button.TryBuy(out var previous));

        Assert.Equal(EState.NotBought, previous);
        Assert.Equal(EState.Buying, m_Button.GetState());
        Assert.Equal(0, m_Gold.value);
        Assert.Equal((ECurrencyType.Diamond, 12_500L), m_Button.GetCost());
        // TryBuy has moved the state to Buying, yet "state" is absent: a purchase reports through
        // onSuccessfulPurchase, not through the state change callback.
        Assert.Equal(new[] { "bought" }, m_Calls);
        // Setting the state again redraws the button, after which the label shows the Buying price
        // with its thousands split by a space.
        m_Button.SetState(EState.Buying);
        Assert.Equal(("12 500", false, true), (m_Price.text, m_Buy.activeSelf, m_Upgrade.activeSelf));
    }

    [Fact]
    public void AShortBalanceQueuesNoFundsOfTheStateCurrency()
    {
        // One diamond below the price of 12 500, the smallest shortfall there can be.
        m_Diamond.value = 12_499;
        m_Button.active = true;
        m_Button.SetState(EState.Buying);

        Assert.False(m_Button.TryBuy(out var previous));

        Assert.Equal(EState.Buying, previous);
        Assert.Equal(EState.Buying, m_Button.GetState());
        Assert.Equal(12_499, m_Diamond.value);
        // The popup names the currency of the current state, diamond, and not the gold used to
        // start a delivery.
        Assert.Equal(ECurrencyType.Diamond, Assert.IsType<NoFundsData>(m_Queue.PeekFront()).currency);
        Assert.Equal(new[] { "show" }, m_Calls);
    }

    [Fact]
    public void AnInactiveButtonRefusesWithoutAPopupAndLooksInactive()
    {
        // 1000 gold would cover the 400, so the refusal can come from nothing but the inactive
        // button.
        m_Gold.value = 1000;
        m_Button.SetState(EState.NotBought);

        Assert.False(m_Button.TryBuy(out _));

        Assert.Equal(1000, m_Gold.value);
        Assert.Empty(m_Calls);
        Assert.True(m_Queue.isEmpty);
        Assert.Same(m_Inactive, m_Background.sprite);
        // An inactive button draws its icon at half opacity but keeps showing the price.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), m_Icon.color);
        Assert.Equal("400", m_Price.text);
        // Activating repaints the background by itself, with no further SetState call.
        m_Button.active = true;
        Assert.Same(m_Active, m_Background.sprite);
    }

    [Fact]
    public void AStateCurrencyWithoutABalanceChannelIsRefused()
    {
        m_Button.SetCurrency(EState.NotBought, ECurrencyType.Recon);
        m_Button.active = true;
        m_Button.SetState(EState.NotBought);
        // Capturing starts before TryBuy because the expected error is logged during that call.
        using var log = Log.Capture();

        Assert.False(m_Button.TryBuy(out _));

        Assert.Equal(EState.NotBought, m_Button.GetState());
        Assert.Empty(m_Calls);
        Assert.True(m_Queue.isEmpty);
        Assert.True(log.Contains("BuyableDeliveryDisplay::TryBuy", LogLevel.Error));
    }

    /// <summary>
    /// The switch back needs three things together: state Buying, time at or below 0, and the
    /// change flag. Time 1 still counts as running, and -5 covers an end that was passed between
    /// two ticks. A button already in NotBought raises no callback.
    /// </summary>
    [Theory]
    [InlineData(EState.Buying, 0, true, EState.NotBought, 1)]
    [InlineData(EState.Buying, -5, true, EState.NotBought, 1)]
    [InlineData(EState.Buying, 0, false, EState.Buying, 0)]
    [InlineData(EState.Buying, 1, true, EState.Buying, 0)]
    [InlineData(EState.NotBought, 0, true, EState.NotBought, 0)]
    public void OnlyAnEndedRunningDeliveryWithAStateChangeSwitchesBack(EState state, long time, bool change, EState expected, int callbacks)
    {
        m_Button.SetState(state);
        m_Button.OnTimeChange(time, change);
        Assert.Equal(expected, m_Button.GetState());
        Assert.Equal(callbacks, m_Calls.Count(c => c == "state"));
    }

    [Fact]
    public void TheRunningPriceFollowsAtTheNextUpdate()
    {
        m_Button.SetState(EState.Buying);
        // The new cost counts at once for GetCost, while the label keeps the old price until the
        // next SetState.
        m_Button.OnUpgradingCostChange(30);
        Assert.Equal((ECurrencyType.Diamond, 30L), m_Button.GetCost());
        Assert.Equal("12 500", m_Price.text);
        m_Button.SetState(EState.Buying);
        Assert.Equal("30", m_Price.text);
    }
}

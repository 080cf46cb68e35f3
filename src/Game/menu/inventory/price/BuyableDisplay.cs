using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// A price in one currency that also spends it locally: checks the balance, takes the price off the balance
/// channel at once and, when the balance is short, queues the no-funds popup in front of every other popup.
/// The caller sends the backend command afterwards.
/// </summary>
public class BuyableDisplay : SceneComponent
{
    public const string ThousandsSeparator = " ";

    [SerializeField] private Text? m_Text;
    [SerializeField] private Image? m_Icon;
    [SerializeField] private Image? m_Background;
    [SerializeField] private PopupDataList? m_PopupOrder;
    [SerializeField] private SOEvent? m_ShowInstantlyPopup;
    [SerializeField] private ResponseList m_OnSuccesfulPurchase = new();
    [SerializeField] private LongSOEventContainer? m_Currencies;
    [SerializeField] private CostDisplaySettingsContainer? m_DisplayData;

    private SOEvent? m_SoundEvent;
    private ECurrencyType m_CurrencyType;
    private LongEvent? m_CurrentCurrency;
    private long m_Cost;

    public ECurrencyType currencyType => m_CurrencyType;

    public long cost => m_Cost;

    public ResponseList onSuccesfulPurchase => m_OnSuccesfulPurchase;

    public void SetCurrency(ECurrencyType currency)
    {
        m_CurrencyType = currency;
        m_CurrentCurrency = PriceLook.Balance(m_Currencies, currency);
        var settings = PriceLook.Settings(m_DisplayData, currency);
        if (settings != null)
            SetData(settings);
    }

    public void SetCost(long value)
    {
        m_Cost = value;
        if (m_Text != null)
            m_Text.text = Common.SeparateThousands(value, ThousandsSeparator);
    }

    public void SetCurrencyAndCost(ECurrencyType currency, long value)
    {
        SetCurrency(currency);
        SetCost(value);
    }

    /// <summary>A diamond price wins over a gold price; with neither the default currency shows 0.</summary>
    public void SetCurrencyAndCost(long gold, long diamond, ECurrencyType defaultCurrency)
    {
        if (diamond > 0)
            SetCurrencyAndCost(ECurrencyType.Diamond, diamond);
        else if (gold > 0)
            SetCurrencyAndCost(ECurrencyType.Gold, gold);
        else
            SetCurrencyAndCost(defaultCurrency, 0);
    }

    public (ECurrencyType currency, long cost) GetCost() => (m_CurrencyType, m_Cost);

    /// <summary>No bound balance counts as enough here; <see cref="TryBuy"/> refuses that case itself.</summary>
    public bool IsEnoughToBuy(bool triggerPopup)
    {
        bool enough = m_CurrentCurrency == null || m_CurrentCurrency.value >= m_Cost;
        if (!enough && triggerPopup)
            RequestNoFundsPopup();
        return enough;
    }

    public bool TryBuy()
    {
        // Without a balance channel there is nothing to spend from: saying yes would hand the item out for free.
        if (m_CurrentCurrency == null)
        {
            Log.Error($"BuyableDisplay::TryBuy no balance channel for currency {m_CurrencyType} on {name}", this);
            return false;
        }
        if (!IsEnoughToBuy(true))
            return false;
        m_CurrentCurrency.value = m_CurrentCurrency.value - m_Cost;
        m_OnSuccesfulPurchase?.Invoke();
        m_SoundEvent?.Raise();
        return true;
    }

    public void RequestNoFundsPopup() => PriceLook.RequestNoFundsPopup(m_PopupOrder, m_ShowInstantlyPopup, m_CurrencyType);

    public void SetData(CostDisplaySettings settings)
    {
        if (m_Icon != null)
        {
            m_Icon.sprite = settings.m_Icon;
            m_Icon.enabled = settings.m_Icon != null;
        }
        if (m_Background != null)
            m_Background.sprite = settings.m_Background;
        m_SoundEvent = settings.m_SoundEvent;
        if (m_Text != null)
        {
            m_Text.material = settings.m_Material;
            m_Text.color = settings.m_TextColor;
        }
    }
}

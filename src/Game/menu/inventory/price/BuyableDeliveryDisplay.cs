/*
 * Runs a two-state price button, where each EState has its own cost, currency and look, and
 * m_State picks which set is in use. The owner sets the prices, the active flag and the state;
 * TryBuy then pays the current state's price and flips the state. OnTimeChange ends a delivery
 * that ran out and is the path that runs the registered state callbacks. ApplyLook and ShowCost
 * redraw from the current state, so m_State has to be set before they are called.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Events;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// The button of a timed delivery: one price starts it, another finishes a running delivery at once.
/// It has no clock of its own: its owner feeds it the remaining time and redraws it after a purchase.
/// </summary>
public class BuyableDeliveryDisplay : SceneComponent
{
    public enum EState
    {
        NotBought = 0,
        Buying = 1,
        /// <summary>
        /// Not a state: it sizes the arrays indexed by state and is the upper bound in ValidState.
        /// </summary>
        Count = 2,
    }

    [SerializeField] private Color m_InactiveColor = new(1f, 1f, 1f, 0.5f);
    [SerializeField] private Sprite? m_InactiveBackground;
    [SerializeField] private SceneObject? m_BuyButton;
    [SerializeField] private SceneObject? m_UpgradeButton;
    [SerializeField] private Image? m_Background;
    [SerializeField] private Text[] m_CostDisplays = System.Array.Empty<Text>();
    [SerializeField] private Image[] m_Icons = System.Array.Empty<Image>();
    [SerializeField] private PopupDataList? m_PopupOrder;
    [SerializeField] private SOEvent? m_ShowInstantlyPopup;
    [SerializeField] private ResponseList m_OnSuccessfulPurchase = new();
    [SerializeField] private LongSOEventContainer? m_CurrencyData;
    [SerializeField] private CostDisplaySettingsContainer?[] m_DisplayData = new CostDisplaySettingsContainer?[(int)EState.Count];

    private readonly long[] m_StateCost = new long[(int)EState.Count];
    private readonly ECurrencyType[] m_StateCurrency = new ECurrencyType[(int)EState.Count];
    private SOEvent? m_SoundEvent;
    private EState m_State = EState.NotBought;
    private Action[] m_OnStateChange = System.Array.Empty<Action>();
    /// <summary>
    /// Starts false, so TryBuy refuses until the owner sets active.
    /// </summary>
    private bool m_Active;

    public bool active
    {
        get => m_Active;
        set
        {
            m_Active = value;
            ApplyLook();
        }
    }

    public ResponseList onSuccessfulPurchase => m_OnSuccessfulPurchase;

    /// <summary>
    /// Besides storing the state, this switches the two buttons and redraws the cost. TryBuy and
    /// OnTimeChange do neither, so the owner calls this after them to bring the display in line.
    /// </summary>
    public void SetState(EState state)
    {
        m_State = state;
        if (m_UpgradeButton)
            m_UpgradeButton!.SetActive(state == EState.Buying);
        if (m_BuyButton)
            m_BuyButton!.SetActive(state == EState.NotBought);
        ApplyLook();
        ShowCost();
    }

    public EState GetState() => m_State;

    public void SetCurrency(EState state, ECurrencyType currency)
    {
        if (!ValidState(state, "SetCurrency"))
            return;
        // Setting the currency of the other state is allowed; the redraw still uses the current
        // state's currency.
        m_StateCurrency[(int)state] = currency;
        ApplyLook();
    }

    public void SetCost(EState state, long cost)
    {
        if (!ValidState(state, "SetCost"))
            return;
        m_StateCost[(int)state] = cost;
        ShowCost();
    }

    public (ECurrencyType currency, long cost) GetCost() => (m_StateCurrency[(int)m_State], m_StateCost[(int)m_State]);

    /// <summary>
    /// Returns true once the price is paid. previousState tells the caller what was bought:
    /// NotBought means a delivery was started, Buying that one was finished early. It is filled in
    /// on a refusal too. With 500 in the balance and a start cost of 200, the balance drops to 300
    /// and the state becomes Buying; the next call pays the Buying cost and goes back to NotBought.
    /// </summary>
    public bool TryBuy(out EState previousState)
    {
        previousState = m_State;
        if (!m_Active)
            return false;
        var (currency, cost) = GetCost();
        var balance = PriceLook.Balance(m_CurrencyData, currency);
        // Nothing to spend from: refusing keeps the delivery from being started or finished for free.
        if (balance == null)
        {
            Log.Error($"BuyableDeliveryDisplay::TryBuy no balance channel for currency {currency} on {name}", this);
            return false;
        }
        // A balance equal to the cost is enough. The popup is requested while the state is
        // unchanged, so it names the currency that fell short.
        if (balance.value < cost)
        {
            RequestNoFundsPopup();
            return false;
        }
        balance.value = balance.value - cost;
        // Flipped only after the payment, because GetCost reads the price through m_State.
        m_State = m_State == EState.NotBought ? EState.Buying : EState.NotBought;
        ApplyLook();
        m_OnSuccessfulPurchase?.Invoke();
        m_SoundEvent?.Raise();
        return true;
    }

    /// <summary>Only a running delivery whose time is up and whose owner says the state changed ends here.</summary>
    public void OnTimeChange(long time, bool bStateChange)
    {
        // In the Buying state a call with time 0 and true ends the delivery, while 0 with false or
        // 5 with true changes nothing.
        if (time > 0 || !bStateChange || m_State != EState.Buying)
            return;
        m_State = EState.NotBought;
        ApplyLook();
        // The local keeps the loop on the array it started with if a callback registers or
        // unregisters and the field is reassigned.
        var callbacks = m_OnStateChange;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }

    /// <summary>The shown number follows at the next price or state update.</summary>
    public void OnUpgradingCostChange(long cost)
    {
        m_StateCost[(int)EState.Buying] = cost;
        ApplyLook();
    }

    public void RegisterOnStateChange(Action callback) => m_OnStateChange = CallbackArray.Append(m_OnStateChange, callback);

    public void UnregisterOnStateChange(Action callback) => m_OnStateChange = CallbackArray.RemoveLast(m_OnStateChange, callback);

    public void RequestNoFundsPopup() => PriceLook.RequestNoFundsPopup(m_PopupOrder, m_ShowInstantlyPopup, m_StateCurrency[(int)m_State]);

    /// <summary>
    /// Draws in two passes: first the look of the current state's currency, then, when inactive,
    /// the dimmed icon colour and inactive background on top. Setting active to true runs the first
    /// pass alone, which restores the normal look where settings exist. Without settings for the
    /// currency, the first pass leaves the earlier look and sound.
    /// </summary>
    private void ApplyLook()
    {
        int state = (int)m_State;
        var container = state < m_DisplayData.Length ? m_DisplayData[state] : null;
        var settings = PriceLook.Settings(container, m_StateCurrency[state]);
        if (settings != null)
        {
            foreach (var icon in m_Icons)
            {
                if (icon == null)
                    continue;
                icon.sprite = settings.m_Icon;
                icon.color = settings.m_IconColor;
                icon.enabled = settings.m_Icon != null;
            }
            if (m_Background != null)
                m_Background.sprite = settings.m_Background;
            m_SoundEvent = settings.m_SoundEvent;
            foreach (var text in m_CostDisplays)
            {
                if (text == null)
                    continue;
                text.material = settings.m_Material;
                text.color = settings.m_TextColor;
            }
        }
        if (m_Active)
            return;
        if (m_Background != null)
            m_Background.sprite = m_InactiveBackground;
        foreach (var icon in m_Icons)
        {
            if (icon != null)
                icon.color = m_InactiveColor;
        }
    }

    private void ShowCost()
    {
        // Only the current state's cost is shown, grouped with BuyableDisplay's separator so that
        // both kinds of price button read alike.
        string shown = Common.SeparateThousands(m_StateCost[(int)m_State], BuyableDisplay.ThousandsSeparator);
        foreach (var text in m_CostDisplays)
        {
            if (text != null)
                text.text = shown;
        }
    }

    private bool ValidState(EState state, string method)
    {
        // Count is refused as well, since the cost and currency arrays have no slot for it.
        if (state >= EState.NotBought && state < EState.Count)
            return true;
        Log.Error($"BuyableDeliveryDisplay::{method} no such state {state}", this);
        return false;
    }
}

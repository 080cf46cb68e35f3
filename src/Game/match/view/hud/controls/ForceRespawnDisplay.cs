/*
 * Switches between a buy button and its inactive counterpart, which ShowBuyButton sets to opposite
 * states. Awake starts with the inactive one; Refresh then decides on enabling and whenever the
 * match flag notifies. TryBuy hides the buy button and runs the bought callbacks, but only when
 * the purchase went through.
 */
using Engine;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.PlayerControl;

/// <summary>The paid respawn: a diamond price button shown only while a match runs and the price can be paid.</summary>
public class ForceRespawnDisplay : SceneComponent, IForceRespawnDisplay
{
    public BuyableDisplay m_RespawnButton;
    public SceneObject m_InactiveRespawnButton;
    public BoolEvent m_MatchInProgress;
    public ResponseList m_OnBought = new();

    [NonSerialized] private Action? m_Refresh;

    protected override void Awake() => ShowBuyButton(false);

    protected override void OnEnable()
    {
        m_MatchInProgress?.Register(refresh);
        Refresh();
    }

    protected override void OnDisable() => m_MatchInProgress?.Unregister(refresh);

    public void TryBuy()
    {
        if (m_RespawnButton == null || !m_RespawnButton.TryBuy())
            return;
        // Hidden before the callbacks, so they already find the offer closed.
        ShowBuyButton(false);
        m_OnBought?.Invoke();
    }

    public void SetCost(long cost) => m_RespawnButton?.SetCurrencyAndCost(ECurrencyType.Diamond, cost);

    private void Refresh()
    {
        bool inProgress = m_MatchInProgress != null && m_MatchInProgress.value;
        ShowBuyButton(inProgress && m_RespawnButton != null && m_RespawnButton.IsEnoughToBuy(false));
    }

    private void ShowBuyButton(bool show)
    {
        if (m_RespawnButton != null)
            m_RespawnButton.sceneObject.SetActive(show);
        if (m_InactiveRespawnButton != null)
            m_InactiveRespawnButton.SetActive(!show);
    }

    /// <summary>
    /// Keeps one delegate, so that Unregister gets the very instance that Register got.
    /// </summary>
    private Action refresh => m_Refresh ??= Refresh;
}

/*
 * Holds the state between a scope tap and the scope view. RequestScope flips a request and
 * publishes it through m_RequestToggledScope; when the raise ends, ScopeAnimationEnded calls
 * ToggleScope, which invokes the m_EnableScope responses. The toggle does not set m_ScopeEnabled
 * itself: that flag follows m_ScopeEvent through ScopeEnabled. Subscriptions follow the enabled
 * state of the component.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;
using BoolEvent = SOEvents.BoolEvent;
using SOEvent = SOEvents.SOEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Fennick.Player;

/// <summary>
/// Turns scope taps into scope switches: a tap records a request, the end of the raise animation switches the scope
/// view on, a tap while scoped switches it off. Reloads, cover and the match end take the scope down.
/// </summary>
public class ScopeSwitcher : SceneComponent
{
    [SerializeField] private GameEvent m_RequestScope;
    [SerializeField] private ToggleEvent m_ScopeEvent;
    [SerializeField] private ToggleEvent m_RequestToggledScope;
    [SerializeField] private Timer m_ReloadTimer;
    [SerializeField] private GameEvent m_MatchEnd;
    [SerializeField] private GameEvent m_ValidReload;
    [SerializeField] private SOEvent m_ScopeUpTriggered;
    [SerializeField] private SOEvent m_ScopeDownTriggered;
    [SerializeField] private BoolEvent m_PlayerAlive;
    [SerializeField] private SOEvent m_CoverIn;
    [SerializeField] private ResponseList m_EnableScope = new();
    [SerializeField] private SOEvent m_ScopeAnimationEnd;
    [SerializeField] private BoolEvent m_ScopeTriggered;

    /// <summary>
    /// Never true together with m_ScopeEnabled: RequestScope does not flip it while the scope is
    /// up, and ScopeEnabled clears it when the scope comes up.
    /// </summary>
    private bool m_ScopeRequested;
    private bool m_ScopeEnabled;

    private Action? m_OnCoverIn;
    private Action? m_OnAnimationEnd;
    private GameEvent.ValueChangedDelegate? m_OnRequest;
    private GameEvent.ValueChangedDelegate? m_OnBattleEnd;
    private GameEvent.ValueChangedDelegate? m_OnReload;
    private ToggleEvent.ValueChangedDelegate? m_OnScope;

    public bool scopeRequested => m_ScopeRequested;

    public bool scopeEnabled => m_ScopeEnabled;

    protected override void OnEnable()
    {
        // The ??= keeps one delegate across enable and disable cycles, so OnDisable unregisters
        // the instance that was registered.
        m_CoverIn?.Register(m_OnCoverIn ??= OnCoverIn);
        m_RequestScope?.RegisterListener(m_OnRequest ??= RequestScope);
        m_ScopeEvent?.RegisterListener(m_OnScope ??= ScopeEnabled);
        m_ScopeAnimationEnd?.Register(m_OnAnimationEnd ??= ScopeAnimationEnded);
        m_MatchEnd?.RegisterListener(m_OnBattleEnd ??= BattleEnd);
        m_ValidReload?.RegisterListener(m_OnReload ??= TurnOffScope);
    }

    protected override void OnDisable()
    {
        if (m_OnCoverIn != null)
            m_CoverIn?.Unregister(m_OnCoverIn);
        if (m_OnRequest != null)
            m_RequestScope?.UnregisterListener(m_OnRequest);
        if (m_OnScope != null)
            m_ScopeEvent?.UnregisterListener(m_OnScope);
        if (m_OnAnimationEnd != null)
            m_ScopeAnimationEnd?.Unregister(m_OnAnimationEnd);
        if (m_OnBattleEnd != null)
            m_MatchEnd?.UnregisterListener(m_OnBattleEnd);
        if (m_OnReload != null)
            m_ValidReload?.UnregisterListener(m_OnReload);
    }

    /// <summary>The scope button; a second tap before the raise ends withdraws the request, and still reports a raise.</summary>
    public void RequestScope()
    {
        // Holds for the calls from OnCoverIn and BattleEnd as well: while the reload timer runs
        // they change nothing here.
        if (m_ReloadTimer != null && m_ReloadTimer.IsRunning())
            return;
        if (m_ScopeEnabled)
        {
            m_ScopeDownTriggered?.Raise();
            ToggleScope();
            return;
        }
        m_ScopeRequested = !m_ScopeRequested;
        if (m_RequestToggledScope != null)
            m_RequestToggledScope.value = m_ScopeRequested;
        m_ScopeUpTriggered?.Raise();
    }

    public void ScopeEnabled(bool enabled)
    {
        m_ScopeEnabled = enabled;
        // The request is used up once the scope is up. Left true, the first tap after lowering
        // would withdraw it instead of asking for a new raise.
        if (enabled)
            m_ScopeRequested = false;
    }

    public void ScopeAnimationEnded()
    {
        // A set m_ScopeTriggered makes the end of the raise count for nothing; a missing one is
        // read as false.
        if (m_ScopeTriggered == null || !m_ScopeTriggered.value)
            ToggleScope();
    }

    public void OnCoverIn()
    {
        // A pending request implies that the scope is down, so this call takes the flipping branch
        // and withdraws it.
        if (m_ScopeRequested)
            RequestScope();
    }

    public void BattleEnd()
    {
        // One call serves both states: a raised scope is toggled off, a pending request is
        // withdrawn.
        if (m_ScopeEnabled || m_ScopeRequested)
            RequestScope();
    }

    /// <summary>An accepted reload lowers the scope.</summary>
    public void TurnOffScope()
    {
        // The check matters because the responses are the same in both directions; without it a
        // reload could bring the scope up.
        if (m_ScopeEnabled)
            ToggleScope();
    }

    public void ToggleScope()
    {
        // Needs a living player: with the asset missing or false, no toggle happens in either
        // direction.
        if (m_PlayerAlive != null && m_PlayerAlive.value)
            m_EnableScope?.Invoke();
    }
}

/*
 * Waits for one flag to appear in the running timers and then follows it. Start subscribes to
 * dictionary changes and also tries at once; TryBind succeeds a single time and then drops that
 * subscription.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Subscriptions;

namespace Fennick.UI.MainMenu;

/// <summary>Copies one subscription type's running flag into a channel, once the timers have made that flag.</summary>
public class SubscriptionTimerActive : SceneComponent
{
    [SerializeField] private RuntimeBoolEventDictionary? m_RunningTimers;
    [SerializeField] private ESpecialSubscriptionType m_SubsriptionType = ESpecialSubscriptionType.Daily;
    [SerializeField] private SOEvents.BoolEvent? m_SubscriptionActive;

    [NonSerialized] private Events.BoolEvent? m_Timer;
    [NonSerialized] private string m_Key = string.Empty;
    [NonSerialized] private Action<Events.BoolEvent?, Events.BoolEvent?>? m_OnDictionaryChanged;
    [NonSerialized] private Action<bool>? m_OnRunning;

    protected override void Awake() => m_Key = SubscriptionKeys.Of(m_SubsriptionType);

    protected override void Start()
    {
        m_RunningTimers?.Register(m_OnDictionaryChanged = (_, _) => TryBind());
        TryBind();
    }

    private void TryBind()
    {
        // Leaves when already bound or when the flag does not exist yet; in the second case the
        // next dictionary change tries again.
        if (m_Timer != null || m_RunningTimers?.Get(m_Key) is not { } flag)
            return;
        if (m_OnDictionaryChanged != null)
            m_RunningTimers.Unregister(m_OnDictionaryChanged);
        m_Timer = flag;
        flag.RegisterListener(m_OnRunning = OnRunning);
        // Passes on the current value, since a flag that is already true may not change for a long
        // time.
        OnRunning(flag.value);
    }

    private void OnRunning(bool running) => m_SubscriptionActive?.SetValue(running);

    protected override void OnDestroy()
    {
        // Still needed if the flag never appeared, as only a successful bind unregisters this
        // callback.
        if (m_OnDictionaryChanged != null)
            m_RunningTimers?.Unregister(m_OnDictionaryChanged);
        if (m_OnRunning != null)
            m_Timer?.UnregisterListener(m_OnRunning);
    }
}

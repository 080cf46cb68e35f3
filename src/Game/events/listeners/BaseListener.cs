using Engine;

namespace SOEvents.UI;

/// <summary>
/// Binds a component to one channel: registered exactly while enabled, so it never holds two
/// registrations on its channel.
/// </summary>
public abstract class BaseListener<EventType> : SceneComponent where EventType : SOEvent
{
    [SerializeField]
    protected EventType m_Event;

    [SerializeField]
    protected bool m_RaiseOnEnable = true;

    [NonSerialized]
    private Action? m_Callback;

    public virtual string TAG => "BaseListener::";

    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
        if (m_Event == null)
        {
            Log.Warning($"{TAG}OnEnable no event set on {name}", this);
            return;
        }
        m_Event.Register(Callback);
        if (m_RaiseOnEnable)
            OnRaise();
    }

    protected override void OnDisable()
    {
        if (m_Event != null)
            m_Event.Unregister(Callback);
    }

    protected sealed override void OnDestroy()
    {
        if (m_Event != null)
            m_Event.Unregister(Callback);
        OnDestroyed();
    }

    /// <summary>A listener's own destruction step (releasing what it loaded), after it has left its channel.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Editor-time set-up of hidden sibling references; nothing calls it at run time.</summary>
    public virtual void Initialize()
    {
    }

    protected virtual void OnRaise()
    {
    }

    private Action Callback => m_Callback ??= OnRaise;
}

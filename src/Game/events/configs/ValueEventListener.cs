using Engine;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>
/// Listener of the older family: registered while enabled and, unlike the channel listeners, it never
/// responds on enable; it hears only writes and raises made while it is enabled.
/// </summary>
public abstract class ValueEventListener<TEvent, T, TDelegate> : SceneComponent
    where TEvent : ValueEvent<T, TDelegate>
    where TDelegate : Delegate
{
    [SerializeField]
    protected TEvent m_Event;

    [NonSerialized]
    private TDelegate? m_Callback;

    protected override void OnEnable()
    {
        if (m_Event != null)
            m_Event.RegisterListener(Callback);
    }

    protected override void OnDisable()
    {
        if (m_Event != null)
            m_Event.UnregisterListener(Callback);
    }

    public abstract void OnEventRaised(T value);

    /// <summary>A callback of the channel's own type bound to <see cref="OnEventRaised"/>.</summary>
    protected abstract TDelegate CreateCallback();

    private TDelegate Callback => m_Callback ??= CreateCallback();
}

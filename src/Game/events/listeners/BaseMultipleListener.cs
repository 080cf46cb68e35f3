using System.Text;
using Engine;

namespace SOEvents.UI;

/// <summary>Reacts to a raise of any of several channels; registered on all of them while enabled.</summary>
public abstract class BaseMultipleListener<EventType> : SceneComponent where EventType : SOEvent
{
    [SerializeField]
    protected EventType[] m_Events;

    [NonSerialized]
    private Action? m_Callback;

    [NonSerialized]
    private bool m_Registered;

    /// <summary>
    /// Replacing the channels moves the registrations along, but only when they are held: a disabled
    /// listener stays unregistered, so enabling it later still gives one registration per channel.
    /// </summary>
    public EventType[] events
    {
        get => m_Events;
        set
        {
            bool wasRegistered = m_Registered;
            if (wasRegistered)
                Unregister();
            m_Events = value;
            if (wasRegistered)
                Register();
        }
    }

    public override string ToString()
    {
        if (m_Events is null || m_Events.Length == 0)
            return string.Empty;
        var text = new StringBuilder();
        foreach (var channel in m_Events)
        {
            if (channel != null)
                text.Append(channel.ToObject()?.ToString());
        }
        return text.ToString();
    }

    public virtual string TAG => "BaseMultipleListener::";

    protected override void Awake()
    {
    }

    public virtual void Initialize()
    {
    }

    protected override void OnEnable()
    {
        Register();
        OnRaise();
    }

    protected override void OnDisable() => Unregister();

    protected virtual void OnRaise()
    {
    }

    /// <summary>Each channel's value as a generic object, in array order; none when there are no channels.</summary>
    protected object?[]? ToArguments()
    {
        if (m_Events is null)
            return null;
        var arguments = new object?[m_Events.Length];
        for (int i = 0; i < m_Events.Length; i++)
            arguments[i] = m_Events[i] != null ? m_Events[i].ToObject() : null;
        return arguments;
    }

    internal void Register()
    {
        if (m_Registered)
            return;
        m_Registered = true;
        if (m_Events is null)
            return;
        foreach (var channel in m_Events)
        {
            if (channel != null)
                channel.Register(Callback);
        }
    }

    internal void Unregister()
    {
        if (!m_Registered)
            return;
        m_Registered = false;
        if (m_Events is null)
            return;
        foreach (var channel in m_Events)
        {
            if (channel != null)
                channel.Unregister(Callback);
        }
    }

    private Action Callback => m_Callback ??= OnRaise;
}

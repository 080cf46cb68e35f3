/*
 * Compares the channel's value with the one remembered from the previous check, on enable and on
 * each raise.
 */
using Engine;

namespace SOEvents;

/// <summary>Publishes whether the last raise brought a value different from the one before.</summary>
public class BaseHasChanged<ValueType, EventType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    public EventType m_Event;
    public BoolEvent m_HasChanged;
    /// <summary>
    /// Starts at the type's default, so an int channel holding 0 at the first enable counts as
    /// unchanged.
    /// </summary>
    [NonSerialized] protected ValueType m_PreviousValue = default!;

    [NonSerialized] private Action? m_OnChanged;

    private Action OnChanged => m_OnChanged ??= OnValueChanged;

    protected override void OnEnable()
    {
        m_Event.Register(OnChanged);
        OnValueChanged();
    }

    protected override void OnDisable() => m_Event.Unregister(OnChanged);

    private void OnValueChanged()
    {
        var current = m_Event.value;
        // From a remembered 0, raises with 3, 3 and 4 give true, false and true.
        bool changed = !EqualityComparer<ValueType>.Default.Equals(current, m_PreviousValue);
        m_PreviousValue = current;
        if (changed != m_HasChanged.value)
            m_HasChanged.value = changed;
    }
}

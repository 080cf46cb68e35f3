using Engine;

namespace SOEvents;

/// <summary>
/// A channel holding a value. Callbacks take no argument and read <see cref="value"/> when called,
/// so they see the value current at that moment.
/// </summary>
public class BaseEvent<T> : SOEvent
{
    // The editor sets the starting value; run-time assignments change only the in-memory copy.
    [SerializeField]
    protected T m_RuntimeValue = default!;

    /// <summary>Every assignment runs the hook, stores and raises, also when the value is unchanged.</summary>
    public T value
    {
        get => m_RuntimeValue;
        set
        {
            ExecuteBeforeValueChange();
            m_RuntimeValue = value;
            Raise();
        }
    }

    public void SetValue(T newValue) => value = newValue;

    public void SetUniqueValue(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(m_RuntimeValue, newValue))
            return;
        value = newValue;
    }

    public override string ToString() => m_RuntimeValue?.ToString() ?? string.Empty;

    public override object? ToObject() => m_RuntimeValue;

    protected virtual void ExecuteBeforeValueChange()
    {
    }
}

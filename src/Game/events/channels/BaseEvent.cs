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

    /// <summary>Assigns only when <see cref="IsSameValue"/> says the value differs from the current one.</summary>
    public void SetUniqueValue(T newValue)
    {
        if (IsSameValue(m_RuntimeValue, newValue))
            return;
        value = newValue;
    }

    /// <summary>
    /// The one equality rule of <see cref="SetUniqueValue"/>: the type's own equality. For float and double
    /// that makes NaN equal to NaN, so writing NaN over NaN does not raise again.
    /// </summary>
    protected virtual bool IsSameValue(T current, T next) => EqualityComparer<T>.Default.Equals(current, next);

    public override string ToString() => m_RuntimeValue?.ToString() ?? string.Empty;

    public override object? ToObject() => m_RuntimeValue;

    protected virtual void ExecuteBeforeValueChange()
    {
    }
}

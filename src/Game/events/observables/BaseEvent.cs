using Engine;

namespace Fennick.Events;

/// <summary>
/// An observable value owned by a data record (a table row's column, a consumable's chosen refill).
/// Main thread only; listeners receive the value as their argument.
/// </summary>
[Serializable]
public class BaseEvent<T>
{
    [NonSerialized]
    private Action<T>[] m_OnValueChange = Array.Empty<Action<T>>();

    // Stored with the owning record or asset, so a loaded record keeps its value.
    [SerializeField]
    protected T m_Value = default!;

    /// <summary>Every write notifies, also when the value is unchanged.</summary>
    public T value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            Raise(value);
        }
    }

    public void SetUniqueValue(T newValue)
    {
        if (ObservableEquality<T>.AreEqual(m_Value, newValue))
            return;
        value = newValue;
    }

    public void RegisterListener(Action<T> listener) => m_OnValueChange = CallbackArray.Append(m_OnValueChange, listener);

    public void UnregisterListener(Action<T> listener) => m_OnValueChange = CallbackArray.RemoveLast(m_OnValueChange, listener);

    public void Clear() => m_OnValueChange = Array.Empty<Action<T>>();

    public void Raise() => Raise(m_Value);

    /// <summary>Runs the listeners as they were when the notification began; a listener's exception stops it.</summary>
    protected void Raise(T value)
    {
        var listeners = m_OnValueChange;
        if (listeners is null)
            return;
        for (int i = 0; i < listeners.Length; i++)
            listeners[i](value);
    }
}

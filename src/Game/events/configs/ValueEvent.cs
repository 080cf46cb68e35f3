using Engine;
using Fennick.Events;

namespace Fennick.Configs.DataTypes.Events;

/// <summary>
/// Shared body of the older channel family, whose callbacks receive the value. Each channel class has
/// its own callback type, so the class says how to call one.
/// </summary>
public abstract class ValueEvent<T, TDelegate> : ConfigAsset, IEvent where TDelegate : Delegate
{
    [NonSerialized]
    private TDelegate[] m_OnValueChanged = Array.Empty<TDelegate>();

    [SerializeField]
    protected T m_Value = default!;

    /// <summary>Every write notifies, also when the value is unchanged.</summary>
    public virtual T value
    {
        get => m_Value;
        set
        {
            m_Value = value;
            Notify(value);
        }
    }

    public virtual void Raise() => Notify(m_Value);

    public void RegisterListener(TDelegate callback) => m_OnValueChanged = CallbackArray.Append(m_OnValueChanged, callback);

    public void UnregisterListener(TDelegate callback) => m_OnValueChanged = CallbackArray.RemoveLast(m_OnValueChanged, callback);

    protected void Notify(T value)
    {
        var callbacks = m_OnValueChanged;
        if (callbacks is null)
            return;
        for (int i = 0; i < callbacks.Length; i++)
            Call(callbacks[i], value);
    }

    protected abstract void Call(TDelegate callback, T value);
}

/*
 * A channel without a value: listeners register a parameterless callback, and Raise calls them in
 * array order.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Configs.DataTypes.Events;

public class GameEvent : ConfigAsset, IEvent
{
    public delegate void ValueChangedDelegate();

    [NonSerialized]
    private ValueChangedDelegate[] m_OnValueChanged = Array.Empty<ValueChangedDelegate>();

    public void RegisterListener(ValueChangedDelegate callback) => m_OnValueChanged = CallbackArray.Append(m_OnValueChanged, callback);

    public void UnregisterListener(ValueChangedDelegate callback) => m_OnValueChanged = CallbackArray.RemoveLast(m_OnValueChanged, callback);

    public virtual void Raise()
    {
        // The loop keeps to this array, so a callback that registers or unregisters replaces the
        // field without changing the walk's bounds.
        var callbacks = m_OnValueChanged;
        if (callbacks is null)
            return;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }
}

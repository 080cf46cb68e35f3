/*
 * Keeps an array of callbacks that is reassigned on registration and removal, and calls them in
 * array order on Raise. A null array counts as no listeners.
 */
namespace Fennick.Events;

/// <summary>A value-less observable owned by a data record.</summary>
[Serializable]
public class GameEvent
{
    public delegate void ValueChange();

    [NonSerialized]
    private ValueChange[] m_OnValueChange = Array.Empty<ValueChange>();

    public void RegisterListener(ValueChange listener) => m_OnValueChange = CallbackArray.Append(m_OnValueChange, listener);

    public void UnregisterListener(ValueChange listener) => m_OnValueChange = CallbackArray.RemoveLast(m_OnValueChange, listener);

    public void Raise()
    {
        // The local keeps this loop on one array even if a listener reassigns the field; an
        // exception from a listener stops the rest.
        var listeners = m_OnValueChange;
        if (listeners is null)
            return;
        for (int i = 0; i < listeners.Length; i++)
            listeners[i]();
    }
}

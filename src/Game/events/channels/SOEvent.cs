using Engine;
using Fennick.Events;

namespace SOEvents;

/// <summary>
/// A channel asset: producers raise it, every registered callback runs at once in registration order.
/// Main thread only. Registering copies the list, so a raise walks the list as it was when it began.
/// </summary>
public class SOEvent : ConfigAsset
{
    [NonSerialized]
    private Action[] m_Callback = Array.Empty<Action>();

    /// <summary>Appends without a duplicate check: a callback registered twice runs twice.</summary>
    public void Register(Action callback) => m_Callback = CallbackArray.Append(m_Callback, callback);

    /// <summary>Removes the most recently registered entry with the same target and method.</summary>
    public void Unregister(Action callback) => m_Callback = CallbackArray.RemoveLast(m_Callback, callback);

    /// <summary>Nothing is caught: a throwing callback ends the raise and the exception reaches the raiser.</summary>
    public void Raise()
    {
        var callbacks = m_Callback;
        if (callbacks is null)
            return;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }

    internal int callbackCount => m_Callback?.Length ?? 0;

    public override string ToString() => string.Empty;

    public virtual object? ToObject() => null;
}

/*
 * Holds two callback lists, one per kind of request, filled and emptied in pairs. It carries no
 * menu: Raise and RaiseWithDuplicateCheck just run their list in array order, and the callbacks
 * decide what to open. With no callbacks a raise does nothing.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Visibility;

/// <summary>Request channel by which any screen opens a menu without holding its switcher.</summary>
public class VisibilityActivatorEvent : ConfigAsset
{
    [NonSerialized]
    private Action[] m_Callback = System.Array.Empty<Action>();
    [NonSerialized]
    private Action[] m_CallbackWithDuplicateCheck = System.Array.Empty<Action>();

    public void Register(Action callback, Action callbackWithDuplicateCheck)
    {
        m_Callback = CallbackArray.Append(m_Callback, callback);
        m_CallbackWithDuplicateCheck = CallbackArray.Append(m_CallbackWithDuplicateCheck, callbackWithDuplicateCheck);
    }

    /// <summary>
    /// Needs the same pair that was given to Register, or the two lists stop matching.
    /// </summary>
    public void Unregister(Action callback, Action callbackWithDuplicateCheck)
    {
        m_Callback = CallbackArray.RemoveLast(m_Callback, callback);
        m_CallbackWithDuplicateCheck = CallbackArray.RemoveLast(m_CallbackWithDuplicateCheck, callbackWithDuplicateCheck);
    }

    public void Raise() => Call(m_Callback);

    public void RaiseWithDuplicateCheck() => Call(m_CallbackWithDuplicateCheck);

    /// <summary>
    /// Walks the array it was handed, so assigning another one to the field during a callback does
    /// not disturb this loop.
    /// </summary>
    private static void Call(Action[] callbacks)
    {
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }
}

namespace Varnex.Utils;

/// <summary>
/// A registration point handed out by a library object; each registration is independent. A value: handing one out
/// costs nothing when it registers through a static function of its owner.
/// </summary>
public readonly struct Dispatcher<T> where T : Delegate
{
    private readonly Action<T, bool>? m_callback;
    private readonly RefHolder? m_owner;
    private readonly Action<RefHolder, T, bool>? m_register;

    public Dispatcher(Action<T, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_callback = callback;
        m_owner = null;
        m_register = null;
    }

    /// <summary>Registers with <paramref name="register"/>, given <paramref name="owner"/>; a static function makes no closure.</summary>
    public Dispatcher(RefHolder owner, Action<RefHolder, T, bool> register)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(register);
        m_callback = null;
        m_owner = owner;
        m_register = register;
    }

    public void Register(T function, bool callOnce)
    {
        if (m_register != null)
            m_register(m_owner!, function, callOnce);
        else if (m_callback != null)
            m_callback(function, callOnce);
        else
            throw new InvalidOperationException($"{nameof(Dispatcher<T>)} a default dispatcher has no owner to register with");
    }
}

namespace Varnex.Utils;

/// <summary>A registration point handed out by a library object; each registration is independent.</summary>
public sealed class Dispatcher<T> where T : Delegate
{
    private readonly Action<T, bool> m_callback;

    public Dispatcher(Action<T, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_callback = callback;
    }

    public void Register(T function, bool callOnce) => m_callback(function, callOnce);
}

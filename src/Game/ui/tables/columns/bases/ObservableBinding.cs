using Fennick.Events;

namespace Fennick.Table;

/// <summary>
/// The columns' binding rule: a none or already bound observable is ignored; otherwise the handler leaves the old one
/// and, while listening, joins the new one and runs at once with its value.
/// </summary>
public sealed class ObservableBinding<T>
{
    private readonly Action<T> m_Handler;
    private BaseEvent<T>? m_Bound;
    private bool m_Listening;

    public ObservableBinding(Action<T> handler)
    {
        m_Handler = handler;
    }

    public BaseEvent<T>? observable => m_Bound;

    public bool listening => m_Listening;

    public T value => m_Bound is null ? default! : m_Bound.value;

    public void Bind(BaseEvent<T>? observable)
    {
        if (observable is null || ReferenceEquals(observable, m_Bound))
            return;
        m_Bound?.UnregisterListener(m_Handler);
        m_Bound = observable;
        if (m_Listening)
        {
            observable.RegisterListener(m_Handler);
            m_Handler(observable.value);
        }
    }

    public void Listen()
    {
        if (m_Listening)
            return;
        m_Listening = true;
        if (m_Bound is null)
            return;
        m_Bound.RegisterListener(m_Handler);
        m_Handler(m_Bound.value);
    }

    public void Stop()
    {
        if (!m_Listening)
            return;
        m_Listening = false;
        m_Bound?.UnregisterListener(m_Handler);
    }
}

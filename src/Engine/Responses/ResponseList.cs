namespace Engine;

/// <summary>An editor-wired call list without arguments.</summary>
[Serializable]
public class ResponseList : ResponseListBase
{
    [NonSerialized] private List<Action>? m_listeners;

    public void AddListener(Action listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke()
    {
        InvokePersistent(Array.Empty<object?>(), Type.EmptyTypes);
        InvokeListeners(m_listeners, static l => l());
    }
}

/// <summary>An editor-wired call list with one argument.</summary>
[Serializable]
public class ResponseList<T> : ResponseListBase
{
    private static readonly Type[] s_argTypes = { typeof(T) };

    [NonSerialized] private List<Action<T>>? m_listeners;

    public void AddListener(Action<T> listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke(T arg)
    {
        InvokePersistent(new object?[] { arg }, s_argTypes);
        InvokeListeners(m_listeners, l => l(arg));
    }
}

/// <summary>An editor-wired call list with two arguments.</summary>
[Serializable]
public class ResponseList<T1, T2> : ResponseListBase
{
    private static readonly Type[] s_argTypes = { typeof(T1), typeof(T2) };

    [NonSerialized] private List<Action<T1, T2>>? m_listeners;

    public void AddListener(Action<T1, T2> listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke(T1 arg1, T2 arg2)
    {
        InvokePersistent(new object?[] { arg1, arg2 }, s_argTypes);
        InvokeListeners(m_listeners, l => l(arg1, arg2));
    }
}

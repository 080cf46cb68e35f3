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
        if (m_listeners is not { Count: > 0 } listeners)
        {
            return;
        }
        var n = listeners.Count;
        var copy = RentListeners(listeners);
        try
        {
            for (var i = 0; i < n; i++)
            {
                copy[i]();
            }
        }
        finally
        {
            ReturnListeners(copy);
        }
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
        if (hasPersistentCalls)
        {
            InvokePersistent(new object?[] { arg }, s_argTypes);
        }
        if (m_listeners is not { Count: > 0 } listeners)
        {
            return;
        }
        var n = listeners.Count;
        var copy = RentListeners(listeners);
        try
        {
            for (var i = 0; i < n; i++)
            {
                copy[i](arg);
            }
        }
        finally
        {
            ReturnListeners(copy);
        }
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
        if (hasPersistentCalls)
        {
            InvokePersistent(new object?[] { arg1, arg2 }, s_argTypes);
        }
        if (m_listeners is not { Count: > 0 } listeners)
        {
            return;
        }
        var n = listeners.Count;
        var copy = RentListeners(listeners);
        try
        {
            for (var i = 0; i < n; i++)
            {
                copy[i](arg1, arg2);
            }
        }
        finally
        {
            ReturnListeners(copy);
        }
    }
}

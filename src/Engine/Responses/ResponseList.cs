/*
 * Call lists with zero, one or two arguments, which differ only in how they carry those arguments.
 * Invoke first runs the persistent calls through InvokePersistent, as an object array with
 * matching types, then hands the runtime listeners to InvokeListeners with a small Call struct
 * that holds the typed arguments. An exception from a persistent call therefore keeps the
 * listeners from running.
 */
namespace Engine;

/// <summary>An editor-wired call list without arguments.</summary>
[Serializable]
public class ResponseList : ResponseListBase
{
    [NonSerialized] private List<Action>? m_listeners;

    public void AddListener(Action listener) => (m_listeners ??= new()).Add(listener);

    /// <summary>
    /// Removes one occurrence: a listener added twice still runs once afterwards.
    /// </summary>
    public void RemoveListener(Action listener) => m_listeners?.Remove(listener);

    /// <summary>
    /// Persistent calls stay; only runtime listeners go.
    /// </summary>
    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke()
    {
        // With no argument types, a persistent call without a fixed argument can bind only to a
        // parameterless method.
        InvokePersistent(Array.Empty<object?>(), Type.EmptyTypes);
        InvokeListeners(m_listeners, default(Call));
    }

    private readonly struct Call : IListenerCall<Action>
    {
        void IListenerCall<Action>.Call(Action listener) => listener();
    }
}

/// <summary>An editor-wired call list with one argument.</summary>
[Serializable]
public class ResponseList<T> : ResponseListBase
{
    /// <summary>
    /// Made once per closed generic type. Its order must match the argument array built in Invoke,
    /// since methods are looked up by these types.
    /// </summary>
    private static readonly Type[] s_argTypes = { typeof(T) };

    [NonSerialized] private List<Action<T>>? m_listeners;

    public void AddListener(Action<T> listener) => (m_listeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => m_listeners?.Remove(listener);

    public void RemoveAllListeners() => m_listeners?.Clear();

    public void Invoke(T arg)
    {
        // The array and the boxing of a value-type argument are paid for only when a persistent
        // call exists.
        if (hasPersistentCalls)
        {
            InvokePersistent(new object?[] { arg }, s_argTypes);
        }
        InvokeListeners(m_listeners, new Call(arg));
    }

    /// <summary>
    /// Passed as a type argument constrained to the interface, so the struct is called without
    /// being boxed.
    /// </summary>
    private readonly struct Call : IListenerCall<Action<T>>
    {
        private readonly T m_Arg;

        public Call(T arg) => m_Arg = arg;

        void IListenerCall<Action<T>>.Call(Action<T> listener) => listener(m_Arg);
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
        InvokeListeners(m_listeners, new Call(arg1, arg2));
    }

    private readonly struct Call : IListenerCall<Action<T1, T2>>
    {
        private readonly T1 m_Arg1;
        private readonly T2 m_Arg2;

        public Call(T1 arg1, T2 arg2)
        {
            m_Arg1 = arg1;
            m_Arg2 = arg2;
        }

        void IListenerCall<Action<T1, T2>>.Call(Action<T1, T2> listener) => listener(m_Arg1, m_Arg2);
    }
}

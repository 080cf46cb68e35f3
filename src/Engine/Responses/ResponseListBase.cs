namespace Engine;

/// <summary>
/// Shared part of the call lists: the serialized persistent calls, run in order before the runtime listeners.
/// A call whose target or method is missing is logged and skipped; an exception thrown by a call passes to the invoker
/// and ends the invocation.
/// </summary>
[Serializable]
public abstract class ResponseListBase
{
    public List<ResponseCall> m_Calls = new();

    public int persistentCallCount => m_Calls.Count;

    /// <summary>Adds a persistent call, as the editor would.</summary>
    public ResponseCall AddPersistentCall(EngineObject target, string method, ResponseArgument? argument = null)
    {
        var call = new ResponseCall { m_Target = target, m_Method = method, m_Argument = argument };
        m_Calls.Add(call);
        return call;
    }

    /// <summary>True when there are persistent calls (the caller makes their argument array only then).</summary>
    protected bool hasPersistentCalls => m_Calls is { Count: > 0 };

    protected void InvokePersistent(object?[] args, Type[] argTypes)
    {
        if (m_Calls is null)
        {
            return;
        }
        foreach (var call in m_Calls.ToArray())
        {
            call?.Invoke(args, argTypes);
        }
    }

    protected static void InvokeListeners<TDelegate>(List<TDelegate>? listeners, Action<TDelegate> call) where TDelegate : Delegate
    {
        if (listeners is null || listeners.Count == 0)
        {
            return;
        }
        foreach (var l in listeners.ToArray())
        {
            call(l);
        }
    }

    /// <summary>One call of a listener with the invocation's arguments (a struct, so invoking allocates nothing).</summary>
    protected interface IListenerCall<in TDelegate>
    {
        void Call(TDelegate listener);
    }

    /// <summary>
    /// Calls the listeners as they are now (a listener may add or remove listeners while they run), through a pooled copy
    /// of the list; an exception passes to the invoker and ends the invocation.
    /// </summary>
    protected static void InvokeListeners<TDelegate, TCall>(List<TDelegate>? listeners, TCall call)
        where TDelegate : Delegate
        where TCall : struct, IListenerCall<TDelegate>
    {
        if (listeners is not { Count: > 0 })
        {
            return;
        }
        var n = listeners.Count;
        var copy = System.Buffers.ArrayPool<TDelegate>.Shared.Rent(n);
        listeners.CopyTo(copy);
        try
        {
            for (var i = 0; i < n; i++)
            {
                call.Call(copy[i]);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<TDelegate>.Shared.Return(copy, clearArray: true);
        }
    }
}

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
        // a call may change the list: the calls of this raise are the ones it started with
        var calls = Snapshot();
        m_Depth++;
        try
        {
            foreach (var call in calls)
            {
                call?.Invoke(args, argTypes);
            }
        }
        finally
        {
            m_Depth--;
        }
    }

    [NonSerialized] private ResponseCall[]? m_Snapshot;
    [NonSerialized] private int m_Depth;

    // the copy of the last raise while the list is as it was then; a raise inside a raise gets a copy of its own
    private ResponseCall[] Snapshot()
    {
        var kept = m_Snapshot;
        if (m_Depth == 0 && kept is not null && kept.Length == m_Calls.Count)
        {
            bool same = true;
            for (int i = 0; i < kept.Length && same; i++)
                same = ReferenceEquals(kept[i], m_Calls[i]);
            if (same)
                return kept;
        }
        var copy = m_Calls.ToArray();
        if (m_Depth == 0)
            m_Snapshot = copy;
        return copy;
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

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

    /// <summary>
    /// The listeners as they are now, in a pooled array (listeners may add or remove listeners while they run); give it
    /// back with <see cref="ReturnListeners{TDelegate}"/>. Invoking a list then allocates nothing.
    /// </summary>
    protected static TDelegate[] RentListeners<TDelegate>(List<TDelegate> listeners) where TDelegate : Delegate
    {
        var copy = System.Buffers.ArrayPool<TDelegate>.Shared.Rent(listeners.Count);
        listeners.CopyTo(copy);
        return copy;
    }

    protected static void ReturnListeners<TDelegate>(TDelegate[] copy) where TDelegate : Delegate =>
        System.Buffers.ArrayPool<TDelegate>.Shared.Return(copy, clearArray: true);
}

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
}

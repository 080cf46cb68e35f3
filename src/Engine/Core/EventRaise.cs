namespace Engine;

/// <summary>
/// Raises an engine event handler by handler, so one that throws is logged and the others still hear it. The handlers are
/// enumerated in place: taking the invocation list would allocate an array on every raise.
/// </summary>
internal static class EventRaise
{
    public static void Each(Action? handlers, string where)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Failed(e, where);
            }
        }
    }

    public static void Each<T>(Action<T>? handlers, T arg, string where)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h(arg);
            }
            catch (Exception e)
            {
                Failed(e, where);
            }
        }
    }

    public static void Each<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string where)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h(arg1, arg2);
            }
            catch (Exception e)
            {
                Failed(e, where);
            }
        }
    }

    private static void Failed(Exception e, string where) => Log.Exception(e, null, $"{where}: a handler failed");
}

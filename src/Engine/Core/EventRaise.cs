namespace Engine;

/// <summary>Raises an engine event handler by handler, so one that throws is logged and the others still hear it.</summary>
internal static class EventRaise
{
    public static void Each(Action? handlers, string where)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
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
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)h)(arg);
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
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)h)(arg1, arg2);
            }
            catch (Exception e)
            {
                Failed(e, where);
            }
        }
    }

    private static void Failed(Exception e, string where) => Log.Exception(e, null, $"{where}: a handler failed");
}

/*
 * Keeps a list of running content operations and drives them with a frame counter that Update
 * advances. Start stamps an operation with the current frame, so its first step comes in a later
 * Update. An operation that ends through Succeed or Fail calls OnCompleted from inside its own
 * step; Update calls it only for a step that threw. OnCompleted reports a failure, then runs the
 * callbacks of the leases. The static state has no locking, so calls belong on one thread.
 */
using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>Runs content operations one step per frame on the main thread and delivers their completions.</summary>
internal static class ContentScheduler
{
    private static readonly List<ContentOperation> s_Running = new();
    /// <summary>
    /// Copy of the operations due this frame; a step or its callbacks may call Start, which would
    /// break an enumeration of s_Running.
    /// </summary>
    private static readonly List<ContentOperation> s_Step = new();
    private static ConditionalWeakTable<Exception, object> s_Reported = new();
    private static int s_Frame;

    /// <summary>The global hook for failed operations; null reports them to the log.</summary>
    public static Action<ContentHandle, Exception>? exceptionHandler;

    public static int frame => s_Frame;

    public static int runningCount => s_Running.Count;

    public static void Start(ContentOperation op)
    {
        op.startFrame = s_Frame;
        s_Running.Add(op);
    }

    /// <summary>One frame: every operation started before this frame takes a step.</summary>
    public static void Update()
    {
        s_Frame++;
        s_Step.Clear();
        foreach (var op in s_Running)
        {
            if (op.startFrame < s_Frame) s_Step.Add(op);
        }
        foreach (var op in s_Step)
        {
            if (op.isDone || op.destroyed) continue;
            try
            {
                op.Execute();
            }
            catch (Exception e)
            {
                Log.Error($"ContentScheduler.Update: {op.debugName} threw {e.GetType().Name}: {e.Message}");
                op.CompleteNow(null, e);
                OnCompleted(op);
            }
        }
        s_Running.RemoveAll(o => o.isDone || o.destroyed);
    }

    public static void OnCompleted(ContentOperation op)
    {
        // Dependents fail with the same exception object as the dependency, so remembering the
        // object reports a chain of failures once. The weak table lets the exception be collected
        // afterwards.
        if (op.status == ContentStatus.Failed && op.exception is { } error && !s_Reported.TryGetValue(error, out _))
        {
            s_Reported.Add(error, op);
            var handle = op.leases.Count > 0 ? new ContentHandle(op.leases[0]) : default;
            var hook = exceptionHandler;
            try
            {
                if (hook is not null) hook(handle, error);
                else Log.Error($"ContentKeys: {op.debugName} failed: {error.GetType().Name}: {error.Message}");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // Loops over copies because a callback may add or release leases; once it releases its own
        // lease, the remaining callbacks of that lease are skipped.
        foreach (var lease in op.leases.ToArray())
        {
            if (lease.released) continue;
            var calls = lease.completed.ToArray();
            foreach (var (_, call) in calls)
            {
                if (lease.released) break;
                Invoke(call, new ContentHandle(lease));
            }
            if (lease.autoRelease) op.ReleaseLease(lease);
        }
    }

    public static void Invoke(Action<ContentHandle> call, ContentHandle handle)
    {
        try
        {
            call(handle);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void Reset()
    {
        foreach (var op in s_Running.ToArray())
        {
            foreach (var lease in op.leases.ToArray()) op.ReleaseLease(lease);
        }
        s_Running.Clear();
        s_Reported = new ConditionalWeakTable<Exception, object>();
        exceptionHandler = null;
    }
}

namespace Fennick.Utils;

/// <summary>
/// The only bridge from other threads to game state: closures posted from any thread run on the
/// main thread when this component drains the queue, once per frame. It belongs in the persistent scene.
/// </summary>
public class Async : Engine.SceneComponent
{
    private static readonly Lock s_Lock = new();
    private static readonly Queue<Action> s_Queue = new();

    // A reset world is a fresh start: what another thread posted for the world before (a backend answer that came
    // after its last frame) must not run in the new one.
    static Async() => Engine.EngineHost.resetting += Clear;

    public static void SendToMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (s_Lock)
        {
            s_Queue.Enqueue(action);
        }
    }

    /// <summary>
    /// Runs every queued closure. The lock is held for the whole drain, so a closure posted by the main
    /// thread meanwhile runs in this drain while a post from another thread waits for the next one.
    /// A throwing closure ends the drain; the closures behind it stay queued.
    /// </summary>
    public static void InvokeActions()
    {
        lock (s_Lock)
        {
            while (s_Queue.Count > 0)
            {
                s_Queue.Dequeue()();
            }
        }
    }

    // An error from a closure is left to reach the engine's error report.
    protected override void Update() => InvokeActions();

    /// <summary>True inside a drain on this thread: a wait for another thread's post would never end here.</summary>
    internal static bool IsDrainingOnCurrentThread => s_Lock.IsHeldByCurrentThread;

    internal static int PendingCount
    {
        get
        {
            lock (s_Lock)
            {
                return s_Queue.Count;
            }
        }
    }

    // Tests share the process-wide queue; they start from an empty one.
    internal static void ClearForTests() => Clear();

    private static void Clear()
    {
        lock (s_Lock)
        {
            s_Queue.Clear();
        }
    }
}

namespace Platform;

/// <summary>
/// Completions of an SDK stand-in's asynchronous tasks: run at once, or held until a test completes them (from the
/// thread it chooses, as a real SDK answers from its own threads). Any thread.
/// </summary>
public sealed class HeldCompletions
{
    private readonly object m_lock = new();
    private readonly List<Action> m_held = new();

    public bool hold { get; set; }

    public int pending
    {
        get
        {
            lock (m_lock)
            {
                return m_held.Count;
            }
        }
    }

    public void Run(Action completion)
    {
        lock (m_lock)
        {
            if (hold)
            {
                m_held.Add(completion);
                return;
            }
        }
        completion();
    }

    /// <summary>Runs the held completions on the calling thread, oldest first.</summary>
    public void CompletePending()
    {
        Action[] held;
        lock (m_lock)
        {
            held = m_held.ToArray();
            m_held.Clear();
        }
        foreach (var completion in held)
        {
            completion();
        }
    }
}

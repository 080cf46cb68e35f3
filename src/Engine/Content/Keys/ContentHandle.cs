namespace Engine.Content;

/// <summary>
/// A handle of one content operation. The empty handle (default) is invalid; a released handle reads as invalid.
/// Completion callbacks run on the main thread in a later frame, or at once when added to a finished operation;
/// an invalid handle never calls back.
/// </summary>
public readonly struct ContentHandle : IEquatable<ContentHandle>
{
    internal readonly HandleLease? m_Lease;

    internal ContentHandle(HandleLease lease)
    {
        m_Lease = lease;
    }

    private ContentOperation? op => m_Lease is { released: false } l && !l.op.destroyed ? l.op : null;

    public bool IsValid() => op is not null;

    public bool IsDone => op?.isDone ?? false;

    public ContentStatus Status => op?.status ?? ContentStatus.None;

    public object? Result => op?.result;

    public Exception? OperationException => op?.exception;

    public float PercentComplete => op?.percentComplete ?? 0f;

    public string DebugName => op?.debugName ?? "";

    public DownloadStatus GetDownloadStatus() => op?.downloadStatus ?? default;

    /// <summary>Adds the operation's direct dependencies to <paramref name="list"/>.</summary>
    public void GetDependencies(List<ContentHandle> list)
    {
        if (op is not { } o) return;
        foreach (var dep in o.dependencyLeases) list.Add(new ContentHandle(dep));
    }

    public event Action<ContentHandle> Completed
    {
        add => AddCompleted(m_Lease, value, value);
        remove => RemoveCompleted(m_Lease, value);
    }

    /// <summary>The same handle, typed by its result.</summary>
    public ContentHandle<T> Convert<T>() => m_Lease is null ? default : new ContentHandle<T>(m_Lease);

    internal static void AddCompleted(HandleLease? lease, Delegate key, Action<ContentHandle> call)
    {
        if (key is null || lease is not { released: false } || lease.op.destroyed) return;
        if (lease.op.isDone)
        {
            ContentScheduler.Invoke(call, new ContentHandle(lease));
            return;
        }
        lease.completed.Add((key, call));
    }

    internal static void RemoveCompleted(HandleLease? lease, Delegate key)
    {
        if (key is null || lease is null) return;
        for (int i = lease.completed.Count - 1; i >= 0; i--)
        {
            if (Equals(lease.completed[i].key, key))
            {
                lease.completed.RemoveAt(i);
                return;
            }
        }
    }

    public bool Equals(ContentHandle other) => ReferenceEquals(m_Lease, other.m_Lease);
    public override bool Equals(object? obj) => obj is ContentHandle h && Equals(h);
    public override int GetHashCode() => m_Lease?.GetHashCode() ?? 0;
    public static bool operator ==(ContentHandle a, ContentHandle b) => a.Equals(b);
    public static bool operator !=(ContentHandle a, ContentHandle b) => !a.Equals(b);

    public override string ToString() => $"( DebugName:{DebugName} Valid:{IsValid()} Done:{IsDone} )";
}

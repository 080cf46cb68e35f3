namespace Engine.Content;

/// <summary>
/// One asynchronous content operation. Callers hold it through leases (handles); it runs a step per frame from the frame
/// after it was started, and is destroyed when its last lease is released.
/// </summary>
internal abstract class ContentOperation
{
    private readonly List<HandleLease> m_Leases = new();
    private readonly List<HandleLease> m_Dependencies = new();

    protected ContentOperation(string debugName)
    {
        this.debugName = debugName;
    }

    public string debugName { get; }
    public bool isDone { get; private set; }
    public ContentStatus status { get; private set; }
    public object? result { get; private set; }
    public Exception? exception { get; private set; }
    public bool destroyed { get; private set; }
    internal int startFrame;

    /// <summary>The live leases: a released one leaves the list, so a shared load taken and released again and again stays small.</summary>
    public int referenceCount => m_Leases.Count;

    public IReadOnlyList<HandleLease> dependencyLeases => m_Dependencies;

    /// <summary>The operation's own progress while it runs, 0..1.</summary>
    protected virtual float progress => 0f;

    public float percentComplete => isDone ? 1f : Math.Clamp(progress, 0f, 1f);

    /// <summary>The operation's own bytes (dependencies excluded).</summary>
    protected virtual (long total, long downloaded) ownDownload => (0, 0);

    public DownloadStatus downloadStatus
    {
        get
        {
            long total = 0, done = 0;
            var seen = new HashSet<ContentOperation>();
            Accumulate(this, seen, ref total, ref done);
            return new DownloadStatus(total, done, isDone);
        }
    }

    private static void Accumulate(ContentOperation op, HashSet<ContentOperation> seen, ref long total, ref long done)
    {
        if (!seen.Add(op)) return;
        var (t, d) = op.ownDownload;
        total += t;
        done += d;
        foreach (var dep in op.m_Dependencies) Accumulate(dep.op, seen, ref total, ref done);
    }

    public HandleLease AddLease()
    {
        var lease = new HandleLease(this);
        m_Leases.Add(lease);
        return lease;
    }

    /// <summary>Makes this operation hold a lease on another one, which it releases when it is destroyed.</summary>
    public void AddDependency(HandleLease dependency) => m_Dependencies.Add(dependency);

    internal IReadOnlyList<HandleLease> leases => m_Leases;

    /// <summary>One step, run once per frame while not done.</summary>
    public abstract void Execute();

    /// <summary>True while some dependency runs; a failed dependency fails this operation.</summary>
    protected bool WaitForDependencies()
    {
        foreach (var dep in m_Dependencies)
        {
            if (!dep.op.isDone) return true;
        }
        foreach (var dep in m_Dependencies)
        {
            if (dep.op.status == ContentStatus.Failed)
            {
                Fail(dep.op.exception ?? new InvalidOperationException($"{dep.op.debugName} failed"));
                return true;
            }
        }
        return false;
    }

    protected void Succeed(object? value)
    {
        if (isDone) return;
        result = value;
        status = ContentStatus.Succeeded;
        isDone = true;
        ContentScheduler.OnCompleted(this);
    }

    protected void Fail(Exception error)
    {
        if (isDone) return;
        exception = error;
        status = ContentStatus.Failed;
        isDone = true;
        ContentScheduler.OnCompleted(this);
    }

    /// <summary>Marks an operation done without running it (a cached result, a refusal).</summary>
    internal void CompleteNow(object? value, Exception? error)
    {
        result = value;
        exception = error;
        status = error is null ? ContentStatus.Succeeded : ContentStatus.Failed;
        isDone = true;
    }

    internal void ReleaseLease(HandleLease lease)
    {
        if (lease.released) return;
        lease.released = true;
        lease.completed.Clear();
        m_Leases.Remove(lease);
        if (referenceCount == 0 && !destroyed)
        {
            destroyed = true;
            foreach (var dep in m_Dependencies) dep.op.ReleaseLease(dep);
            OnDestroyed();
        }
    }

    /// <summary>The last lease went: undo what the operation holds (cache entries, partial files).</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() => debugName;
}

/// <summary>One holder's claim on an operation, with the holder's completion callbacks.</summary>
internal sealed class HandleLease
{
    public HandleLease(ContentOperation op)
    {
        this.op = op;
    }

    public readonly ContentOperation op;
    public bool released;
    public bool autoRelease;
    public readonly List<(Delegate key, Action<ContentHandle> call)> completed = new();
}

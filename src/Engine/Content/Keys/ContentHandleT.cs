/*
 * Gives a lease a typed face: the state queries go through an untyped handle built on demand, and
 * only the result and the callback argument gain the type. Its one field is the lease, so copies
 * and the converted untyped handle share it.
 */
namespace Engine.Content;

/// <summary>A <see cref="ContentHandle"/> typed by its result.</summary>
public readonly struct ContentHandle<T> : IEquatable<ContentHandle<T>>
{
    internal readonly HandleLease? m_Lease;

    internal ContentHandle(HandleLease lease)
    {
        m_Lease = lease;
    }

    private ContentHandle untyped => m_Lease is null ? default : new ContentHandle(m_Lease);

    public bool IsValid() => untyped.IsValid();

    public bool IsDone => untyped.IsDone;

    public ContentStatus Status => untyped.Status;

    /// <summary>
    /// A result of another type reads as default instead of throwing. For a value type such as long
    /// that is 0, so Status is what tells a failure from a real zero.
    /// </summary>
    public T? Result => untyped.Result is T t ? t : default;

    public Exception? OperationException => untyped.OperationException;

    public float PercentComplete => untyped.PercentComplete;

    public string DebugName => untyped.DebugName;

    public DownloadStatus GetDownloadStatus() => untyped.GetDownloadStatus();

    public void GetDependencies(List<ContentHandle> list) => untyped.GetDependencies(list);

    public event Action<ContentHandle<T>> Completed
    {
        add
        {
            // A lambda inside a struct cannot capture this, so the lease is copied to a local
            // first.
            var lease = m_Lease;
            var callback = value;
            // The caller's delegate is stored as the key beside the wrapper lambda. Each add makes
            // a new lambda, so removal could not find the registration by the wrapper itself.
            ContentHandle.AddCompleted(lease, callback, _ => callback(new ContentHandle<T>(lease!)));
        }
        remove => ContentHandle.RemoveCompleted(m_Lease, value);
    }

    public static implicit operator ContentHandle(ContentHandle<T> handle) => handle.untyped;

    public bool Equals(ContentHandle<T> other) => ReferenceEquals(m_Lease, other.m_Lease);
    public override bool Equals(object? obj) => obj is ContentHandle<T> h && Equals(h);
    public override int GetHashCode() => m_Lease?.GetHashCode() ?? 0;
    public static bool operator ==(ContentHandle<T> a, ContentHandle<T> b) => a.Equals(b);
    public static bool operator !=(ContentHandle<T> a, ContentHandle<T> b) => !a.Equals(b);

    public override string ToString() => untyped.ToString();
}

using Engine.Content;

namespace Fennick.Utils;

/// <summary>One typed load handle, held so that a new load can be stored in place.</summary>
public class HandleWrapper<AssetType> : BaseHandleWrapper
{
    public ContentHandle<AssetType> m_Handle;

    // callbacks still waiting for the held load, handed on when a newer load replaces it
    [NonSerialized] private readonly List<Action<ContentHandle<AssetType>>> m_Waiting = new();

    public override bool IsLoading() => m_Handle.IsValid() && !m_Handle.IsDone;

    public override bool IsDone() => m_Handle.IsValid() && m_Handle.IsDone;

    public override object? GetResult() => m_Handle.IsValid() ? m_Handle.Result : null;

    public ref ContentHandle<AssetType> GetHandle() => ref m_Handle;

    public void Release(Action<ContentHandle<AssetType>>? callback)
    {
        if (callback is not null)
            m_Waiting.Remove(callback);
        AddressableUtils.UnregisterAndReleaseHandle(ref m_Handle, callback);
        m_Waiting.Clear();
    }

    /// <summary>
    /// Starts a load of the key into this handle. The load it replaces is released (its asset stays loaded when the new load
    /// shares it); callers still waiting for the replaced load are called by the new one.
    /// </summary>
    public void Load(string key, Action<ContentHandle<AssetType>>? callback)
    {
        var previous = m_Handle;
        var waiting = previous.IsValid() && !previous.IsDone ? m_Waiting.ToArray() : System.Array.Empty<Action<ContentHandle<AssetType>>>();
        m_Waiting.Clear();

        AddressableUtils.LoadAssetAsync(ref m_Handle, key, null);
        if (m_Handle.IsValid() && !m_Handle.IsDone)
            m_Handle.Completed += OnCompleted;
        foreach (var other in waiting)
        {
            if (other != callback)
                Wait(other);
        }
        if (callback is not null)
            Wait(callback);

        if (previous.IsValid())
            AddressableUtils.UnregisterAndReleaseHandle(ref previous, null);
    }

    private void Wait(Action<ContentHandle<AssetType>> callback)
    {
        if (m_Handle.IsValid() && !m_Handle.IsDone)
            m_Waiting.Add(callback);
        AddressableUtils.ValidateHandle(m_Handle, callback);
    }

    private void OnCompleted(ContentHandle<AssetType> handle)
    {
        if (handle == m_Handle)
            m_Waiting.Clear();
    }
}

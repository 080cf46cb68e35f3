namespace Engine;

/// <summary>
/// The live components of one kind (cameras, renderers, colliders, canvases) in the order they were enabled.
/// Components add themselves when enabled and remove themselves when disabled; a fresh world empties the list.
/// </summary>
internal sealed class ComponentRegistry<T> where T : SceneComponent
{
    private readonly List<T> m_Items = new();
    private T[]? m_Snapshot;

    public ComponentRegistry() => EngineHost.resetting += Clear;

    public int count => m_Items.Count;

    public void Add(T item)
    {
        if (!m_Items.Contains(item))
        {
            m_Items.Add(item);
            m_Snapshot = null;
        }
    }

    public void Remove(T item)
    {
        if (m_Items.Remove(item))
        {
            m_Snapshot = null;
        }
    }

    /// <summary>The live, enabled items; safe to keep while components change.</summary>
    public T[] Snapshot()
    {
        if (m_Snapshot is null || Array.Exists(m_Snapshot, static i => !i.isActiveAndEnabled))
        {
            m_Items.RemoveAll(static i => i.destroyed);
            m_Snapshot = m_Items.FindAll(static i => i.isActiveAndEnabled).ToArray();
        }
        return m_Snapshot;
    }

    private void Clear()
    {
        m_Items.Clear();
        m_Snapshot = null;
    }
}

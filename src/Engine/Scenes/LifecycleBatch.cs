namespace Engine;

/// <summary>Scope of a lifecycle batch: <c>using (SceneObject.BeginBatch()) { build the tree }</c>; disposing it ends the batch once.</summary>
public struct LifecycleBatch : IDisposable
{
    private bool m_open;

    internal LifecycleBatch(bool open) => m_open = open;

    public void Dispose()
    {
        if (m_open)
        {
            m_open = false;
            World.EndBatch();
        }
    }
}

namespace Engine;

/// <summary>Scope of a lifecycle batch: <c>using (SceneObject.BeginBatch()) { build the tree }</c>; disposing it ends the batch once.</summary>
public sealed class LifecycleBatch : IDisposable
{
    private bool m_open = true;

    internal LifecycleBatch()
    {
    }

    public void Dispose()
    {
        if (m_open)
        {
            m_open = false;
            World.EndBatch();
        }
    }
}

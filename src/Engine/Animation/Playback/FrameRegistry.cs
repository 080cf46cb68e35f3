namespace Engine;

/// <summary>
/// The live components of one kind that a subsystem steps once per frame at a host phase. Components join while enabled;
/// a world reset empties the list. Stepping walks a snapshot, so a step may add or remove components.
/// </summary>
internal sealed class FrameRegistry<T> where T : SceneComponent
{
    private readonly List<T> m_Items = new();
    private readonly Action<T>? m_Step;
    private T[] m_Snapshot = Array.Empty<T>();
    private bool m_Dirty;

    /// <summary>A registry whose items are only listed, never stepped.</summary>
    public FrameRegistry()
    {
        EngineHost.resetting += Clear;
    }

    public FrameRegistry(Action<T> step, FramePhase phase)
    {
        m_Step = step;
        switch (phase)
        {
            case FramePhase.Early:
                EngineHost.earlyUpdate += Run;
                break;
            case FramePhase.PreLate:
                EngineHost.preLateUpdate += Run;
                break;
            default:
                EngineHost.postLateUpdate += Run;
                break;
        }
        EngineHost.resetting += Clear;
    }

    public int count => m_Items.Count;

    public void Add(T item)
    {
        if (!m_Items.Contains(item))
        {
            m_Items.Add(item);
            m_Dirty = true;
        }
    }

    public void Remove(T item)
    {
        if (m_Items.Remove(item))
        {
            m_Dirty = true;
        }
    }

    public IReadOnlyList<T> items => Snapshot();

    private T[] Snapshot()
    {
        if (m_Dirty)
        {
            m_Snapshot = m_Items.ToArray();
            m_Dirty = false;
        }
        return m_Snapshot;
    }

    private void Run()
    {
        foreach (var item in Snapshot())
        {
            if (item.destroyed || !item.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                m_Step!(item);
            }
            catch (Exception e)
            {
                item.LogHookFailure(e, "frame step");
            }
        }
    }

    private void Clear()
    {
        m_Items.Clear();
        m_Snapshot = Array.Empty<T>();
        m_Dirty = false;
    }
}

internal enum FramePhase
{
    /// <summary>Before the frame's game code (audio clocks).</summary>
    Early,

    /// <summary>After every Update (animation, particles).</summary>
    PreLate,

    /// <summary>After every LateUpdate (output to devices).</summary>
    PostLate,
}

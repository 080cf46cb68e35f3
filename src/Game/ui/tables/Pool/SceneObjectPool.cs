/*
 * Keeps one array of copies split by m_ActiveObjectCount: entries below it are handed out, the
 * rest wait for reuse. GetObject moves that border up by one and ReserveObjects sets it, both
 * growing the array by whole buffers when it is too short; FreeObject and FreeAll move it down
 * without destroying anything. Only Shrink and DestroyContainer destroy copies. Bulk changes are
 * wrapped in the optional layout optimizer, which Awake looks up.
 */
using System.Numerics;
using Engine;

namespace Fennick;

/// <summary>
/// Hands out inactive copies of one template under a container, made a whole buffer at a time.
/// The first <see cref="activeCount"/> entries are the handed-out ones. Main thread only.
/// </summary>
public class SceneObjectPool : SceneComponent
{
    public Transform m_Container;
    public SceneObject m_ObjectTemplate;
    /// <summary>
    /// Has to be above zero and stay the same once a buffer exists, since the array length is
    /// worked out as buffers times this size.
    /// </summary>
    public int m_BufferSize = 100;

    [NonSerialized]
    private SceneObject[]? m_Objects;
    [NonSerialized]
    private int m_BufferIndex;
    [NonSerialized]
    private int m_ActiveObjectCount;
    [NonSerialized]
    private ILayoutOptimizer? m_LayoutOptimizer;

    public int activeCount => m_ActiveObjectCount;

    public Transform container => m_Container;

    /// <summary>
    /// A new array on each call, so a caller can free objects while going through it, although
    /// freeing reorders m_Objects.
    /// </summary>
    public SceneObject[] activeObjects
    {
        get
        {
            var result = new SceneObject[m_ActiveObjectCount];
            if (m_Objects is not null)
                System.Array.Copy(m_Objects, result, m_ActiveObjectCount);
            return result;
        }
    }

    /// <summary>Number of copies the pool holds.</summary>
    public int capacity => m_Objects?.Length ?? 0;

    /// <summary>The copy at a pool index (handed-out ones first).</summary>
    public SceneObject GetEntry(int index) => m_Objects![index];

    private float templateHeight => m_ObjectTemplate.transform is RectTransform rect ? rect.rect.height : 0f;

    protected override void Awake()
    {
        // Looked up before Grow so the first buffer is made with the layout off. If GetObject ran
        // earlier, the pool exists already and no second buffer is added.
        m_LayoutOptimizer = GetComponent<ILayoutOptimizer>();
        if (m_Objects is null)
            Grow();
    }

    public SceneObject GetObject()
    {
        if (m_Objects is null || m_ActiveObjectCount >= m_Objects.Length)
            Grow();
        var obj = m_Objects![m_ActiveObjectCount];
        m_ActiveObjectCount++;
        obj.SetActive(true);
        return obj;
    }

    public void FreeObject(SceneObject obj)
    {
        if (m_Objects is null)
            return;
        int index = -1;
        for (int i = 0; i < m_ActiveObjectCount; i++)
        {
            if (ReferenceEquals(m_Objects[i], obj))
            {
                index = i;
                break;
            }
        }
        // An object outside the handed-out part, such as one freed already, is not found and
        // changes nothing.
        if (index < 0)
            return;
        obj.SetActive(false);
        // The last handed-out copy fills the gap and the freed one takes its place, so the
        // handed-out part stays unbroken but its order changes: freeing A from A, B, C leaves C, B
        // handed out and A behind them.
        m_ActiveObjectCount--;
        m_Objects[index] = m_Objects[m_ActiveObjectCount];
        m_Objects[m_ActiveObjectCount] = obj;
    }

    public void FreeAll()
    {
        if (m_Objects is null)
            return;
        m_LayoutOptimizer?.DisableLayout();
        for (int i = 0; i < m_ActiveObjectCount; i++)
            m_Objects[i].SetActive(false);
        m_LayoutOptimizer?.EnableLayout();
        m_ActiveObjectCount = 0;
    }

    public SceneObject[] ReserveObjects(int count)
    {
        ReservePoolSize(count);
        m_LayoutOptimizer?.DisableLayout();
        m_ActiveObjectCount = count;
        for (int i = 0; i < count; i++)
            m_Objects![i].SetActive(true);
        m_LayoutOptimizer?.EnableLayout();
        return activeObjects;
    }

    public void ReservePoolSize(int count)
    {
        // With buffers of 100, a count of 250 on an empty pool grows three times, to 300.
        while (capacity < count)
            Grow();
    }

    public void ResizeContainerHeight()
    {
        if (m_Container is RectTransform rect)
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, templateHeight * m_ActiveObjectCount);
    }

    /// <summary>Drops the last buffer. Refused (with a warning) when no buffer would remain or the active copies would not fit.</summary>
    public void Shrink()
    {
        // With three buffers of 100, 200 active copies still fit into two buffers and 201 do not.
        if (m_Objects is null || m_BufferIndex <= 1 || (m_BufferIndex - 1) * m_BufferSize < m_ActiveObjectCount)
        {
            Log.Warning($"SceneObjectPool::Shrink refused: {m_ActiveObjectCount} active copies, {m_BufferIndex} buffers", this);
            return;
        }
        m_BufferIndex--;
        int keep = m_BufferIndex * m_BufferSize;
        var kept = new SceneObject[keep];
        System.Array.Copy(m_Objects, kept, keep);
        // These lie past the active count, so no handed-out copy is destroyed.
        for (int i = keep; i < m_Objects.Length; i++)
            Destroy(m_Objects[i]);
        m_Objects = kept;
    }

    public void DestroyContainer()
    {
        if (m_Objects is null)
            return;
        for (int i = 0; i < m_Objects.Length; i++)
            Destroy(m_Objects[i]);
        // Resetting all three lets a later GetObject start again with one buffer.
        m_Objects = null;
        m_BufferIndex = 0;
        m_ActiveObjectCount = 0;
    }

    private void Grow()
    {
        m_BufferIndex++;
        var grown = new SceneObject[m_BufferIndex * m_BufferSize];
        int old = 0;
        if (m_Objects is not null)
        {
            old = m_Objects.Length;
            System.Array.Copy(m_Objects, grown, old);
        }
        m_LayoutOptimizer?.DisableLayout();
        for (int i = old; i < grown.Length; i++)
        {
            var copy = Instantiate(m_ObjectTemplate);
            copy.transform.SetParent(m_Container, true);
            copy.SetActive(false);
            copy.transform.localScale = Vector3.One;
            grown[i] = copy;
        }
        m_LayoutOptimizer?.EnableLayout();
        m_Objects = grown;
    }
}

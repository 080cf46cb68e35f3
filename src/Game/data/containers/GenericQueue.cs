/*
 * Runs on a Queue at run time and mirrors it into an array for serialization. OnBeforeSerialize
 * copies the queue out front first, and OnAfterDeserialize enqueues in the same order, so the
 * order survives a round trip.
 */
using Engine;
using Engine.Content;

namespace Fennick.Configs.Containers;

/// <summary>A first-in-first-out queue asset, stored as an array front first.</summary>
public class GenericQueue<DataType> : ConfigAsset, ISerializationHooks
{
    [SerializeField] private DataType[] m_SerializedData = Array.Empty<DataType>();
    [NonSerialized] private Queue<DataType> m_Data = new();

    public int count => m_Data.Count;

    public void Enqueue(DataType data) => m_Data.Enqueue(data);

    /// <summary>
    /// Throws on an empty queue, as Peek does; test count first.
    /// </summary>
    public DataType Dequeue() => m_Data.Dequeue();

    public DataType Peek() => m_Data.Peek();

    public virtual void OnBeforeSerialize() => m_SerializedData = m_Data.ToArray();

    public virtual void OnAfterDeserialize()
    {
        m_Data = new Queue<DataType>();
        if (m_SerializedData == null)
            return;
        foreach (var item in m_SerializedData)
            m_Data.Enqueue(item);
    }
}

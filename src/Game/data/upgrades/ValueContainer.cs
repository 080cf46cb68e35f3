/*
 * Wraps one array behind an indexer and a count; containers nested as type arguments form the
 * slot, option and level trees.
 */
namespace Fennick.Configs;

/// <summary>An array of records stored inline.</summary>
[Serializable]
public class ValueContainer<T>
{
    public T[] m_Items = Array.Empty<T>();

    public T[] items
    {
        // Hands out the array itself, so writing to its elements changes the container.
        get => m_Items;
        set => m_Items = value;
    }

    public T this[int index]
    {
        get => m_Items[index];
        set => m_Items[index] = value;
    }

    public int count => m_Items.Length;
}

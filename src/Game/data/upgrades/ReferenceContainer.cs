namespace Fennick.Configs;

/// <summary>An array of records stored polymorphically: each element keeps its own kind.</summary>
[Serializable]
public class ReferenceContainer<T>
{
    public T[] m_Items = Array.Empty<T>();

    public T[] items
    {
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

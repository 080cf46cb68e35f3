/*
 * Holds a serializable array whose reads and writes go through ValidateIndex. A null array counts
 * as length 0, so Get then gives default and Set does nothing.
 */
namespace Fennick.Configs.Containers;

/// <summary>A plain array record that never fails on an index.</summary>
[Serializable]
public class GenericVector<DataType>
{
    public DataType[] m_Data = Array.Empty<DataType>();

    public int count => m_Data?.Length ?? 0;

    public bool empty => count == 0;

    public DataType[] data => m_Data;

    public DataType? this[int index]
    {
        get => Get(index);
        set => Set(value!, index);
    }

    public DataType? Get(int index) => ValidateIndex(index) ? m_Data[index] : default;

    /// <summary>
    /// The value comes before the index, the reverse of GenericList.Set; with int elements swapped
    /// arguments still compile.
    /// </summary>
    public void Set(DataType value, int index)
    {
        if (ValidateIndex(index))
            m_Data[index] = value;
    }

    public void Foreach(Action<DataType> callback)
    {
        if (m_Data == null)
            return;
        foreach (var element in m_Data)
            callback(element);
    }

    public virtual void Initialize(int count) => m_Data = new DataType[count];

    public void Clear() => m_Data = Array.Empty<DataType>();

    public bool ValidateIndex(int index) => index >= 0 && index < count;
}

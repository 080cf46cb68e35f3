/*
 * Wraps a list in a config asset so that observers learn of edits made through its methods. Each
 * mutator changes m_Data first and then calls Raise, which runs the registered callbacks. The
 * front and back helpers are built on Get, Insert, Add and RemoveAt, so they raise through those.
 */
using Engine;
using Fennick.Events;

namespace Fennick.Configs.Containers;

/// <summary>A list asset that calls its change callbacks after every change.</summary>
public class GenericList<DataType> : ConfigAsset
{
    [SerializeField] private List<DataType> m_Data = new();
    /// <summary>
    /// Replaced as a whole by Register and Unregister, so a change made from inside a callback
    /// takes effect at the next Raise.
    /// </summary>
    [NonSerialized] private Action[] m_ChangeCallback = Array.Empty<Action>();

    public int count => m_Data.Count;

    public bool isEmpty => m_Data.Count == 0;

    /// <summary>
    /// Hands out the live list: edits made directly on it run no callbacks.
    /// </summary>
    public List<DataType> data => m_Data;

    public DataType? this[int index]
    {
        get => Get(index);
        set => Set(index, value!);
    }

    public void Initialize(DataType[]? data)
    {
        m_Data = data == null ? new List<DataType>() : new List<DataType>(data);
        Raise();
    }

    /// <summary>
    /// A bad index gives default; for int that is 0, which looks the same as a stored 0.
    /// </summary>
    public DataType? Get(int index) => ValidIndex(index) ? m_Data[index] : default;

    public void Set(int index, DataType data)
    {
        if (!ValidIndex(index))
            return;
        m_Data[index] = data;
        Raise();
    }

    public void Add(DataType data)
    {
        m_Data.Add(data);
        Raise();
    }

    public void Insert(int index, DataType data)
    {
        // Unlike Set, a bad index throws here; index == count is allowed and appends.
        m_Data.Insert(index, data);
        Raise();
    }

    public void RemoveAt(int index)
    {
        m_Data.RemoveAt(index);
        Raise();
    }

    public bool Remove(DataType item)
    {
        if (!m_Data.Remove(item))
            return false;
        Raise();
        return true;
    }

    public int IndexOf(DataType value) => m_Data.IndexOf(value);

    public void Clear()
    {
        m_Data.Clear();
        Raise();
    }

    public void PushFront(DataType data) => Insert(0, data);

    public void PushBack(DataType data) => Add(data);

    public DataType? PeekFront() => Get(0);

    /// <summary>
    /// On an empty list the index is -1, which Get turns into default.
    /// </summary>
    public DataType? PeekBack() => Get(m_Data.Count - 1);

    public DataType? PopFront()
    {
        if (m_Data.Count == 0)
            return default;
        // Read before RemoveAt, whose callbacks already see the shortened list.
        var front = m_Data[0];
        RemoveAt(0);
        return front;
    }

    public DataType? PopBack()
    {
        if (m_Data.Count == 0)
            return default;
        var back = m_Data[m_Data.Count - 1];
        RemoveAt(m_Data.Count - 1);
        return back;
    }

    public void Register(Action callback) => m_ChangeCallback = CallbackArray.Append(m_ChangeCallback, callback);

    public void Unregister(Action callback) => m_ChangeCallback = CallbackArray.RemoveLast(m_ChangeCallback, callback);

    public void Raise()
    {
        foreach (var callback in m_ChangeCallback)
            callback();
    }

    public bool ValidIndex(int index) => index >= 0 && index < m_Data.Count;
}

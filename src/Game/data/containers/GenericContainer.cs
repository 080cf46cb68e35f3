/*
 * Wraps an array as an asset with list-like searching and editing. Reads and edits mostly go
 * through Current, which replaces a null array with an empty one, so they work before Initialize.
 * Add, Insert and RemoveAt copy into a new array and then assign it to m_Data, which costs a full
 * copy per call but leaves running walks undisturbed.
 */
using Engine;
using SOEvents;

namespace Fennick.Configs.Containers;

/// <summary>
/// An array asset. Every change builds a new array, so an array taken earlier through <see cref="data"/>
/// keeps its contents; only the indexer's set writes in place. Nothing is notified.
/// </summary>
public class GenericContainer<T> : ConfigAsset
{
    public EnumType? m_Type;
    [NamedEnumTypeArray] public T[] m_Data = Array.Empty<T>();

    public T this[int index]
    {
        get => m_Data[index];
        set => m_Data[index] = value;
    }

    public T[] data => m_Data;

    public bool valid => m_Data != null && m_Data.Length > 0;

    public int length => m_Data?.Length ?? 0;

    public void Initialize(int count) => m_Data = new T[count];

    /// <summary>
    /// The passed array is kept, not copied, so the indexer's set also changes the caller's array.
    /// </summary>
    public void Initialize(T[] data) => m_Data = data;

    public void Clear() => m_Data = Array.Empty<T>();

    public bool Exists(T data)
    {
        foreach (var element in Current())
        {
            if (Equals(element, data))
                return true;
        }
        return false;
    }

    public bool Exists(Predicate<T> match) => Array.Exists(Current(), match);

    /// <summary>
    /// Gives -1 when nothing equals the value.
    /// </summary>
    public int IndexOf(T data) => Array.IndexOf(Current(), data);

    /// <summary>
    /// Without a match the result is the type's default, which for a value type such as int looks
    /// like a real 0.
    /// </summary>
    public T? Find(Predicate<T> match) => Array.Find(Current(), match);

    public int Count(Predicate<T> predicate)
    {
        int n = 0;
        foreach (var element in Current())
        {
            if (predicate(element))
                n++;
        }
        return n;
    }

    public void Foreach(Action<T> callback)
    {
        // changes made by the callback replace m_Data and do not reach this walk
        foreach (var element in Current())
            callback(element);
    }

    public void Add(T data)
    {
        var old = Current();
        var next = new T[old.Length + 1];
        old.CopyTo(next, 0);
        next[old.Length] = data;
        m_Data = next;
    }

    public void Insert(T data, int index)
    {
        var old = Current();
        // An index equal to the length is allowed and appends; anything outside 0 to the length is
        // ignored silently.
        if (index < 0 || index > old.Length)
            return;
        var next = new T[old.Length + 1];
        Array.Copy(old, 0, next, 0, index);
        next[index] = data;
        // Shifts the tail one place right: inserting X at 1 in A, B, C copies A, places X, then
        // copies B, C to index 2.
        Array.Copy(old, index, next, index + 1, old.Length - index);
        m_Data = next;
    }

    public void RemoveAt(int index)
    {
        var old = Current();
        // On an empty array the upper bound is -1, so no index passes and the new size cannot
        // become negative.
        if (index < 0 || index > old.Length - 1)
            return;
        var next = new T[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        // Closes the gap: removing index 1 from A, B, C copies A, then one element from index 2 to
        // index 1, giving A, C.
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        m_Data = next;
    }

    /// <summary>For editor wiring: publishes the length on an integer channel (which raises it).</summary>
    public void WriteLenghtToIntEvent(IntEvent e) => e.value = length;

    public bool SequenceEqual(T[]? compare)
    {
        var current = Current();
        // A null argument is never equal, not even to an empty container.
        if (compare == null || compare.Length != current.Length)
            return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < current.Length; i++)
        {
            if (!comparer.Equals(current[i], compare[i]))
                return false;
        }
        return true;
    }

    private T[] Current() => m_Data ?? Array.Empty<T>();
}

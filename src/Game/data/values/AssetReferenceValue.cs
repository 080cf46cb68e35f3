/*
 * Loads and releases the asset whose key is the inherited text, keeping one handle wrapper per
 * requested type in a shared map. LoadAsset creates the wrapper on first use, Release only looks
 * one up, and the state queries read across the wrappers. AssignAndLoad swaps a caller's field,
 * releasing through the old value before loading the new one.
 */
using Engine.Content;
using Fennick.Utils;

namespace Fennick.Configs;

/// <summary>A value whose text is the key of a loadable asset, with one load handle per requested asset type.</summary>
[Serializable]
public class AssetReferenceValue : DynamicValue<string>
{
    // in order of creation; entries are never removed
    [NonSerialized] public OrderedDictionary<Type, BaseHandleWrapper> m_Handles = new();

    private HandleWrapper<DataType> Handle<DataType>()
    {
        // The map is not serialized, so an instance restored without its initialiser can arrive
        // here with null.
        m_Handles ??= new OrderedDictionary<Type, BaseHandleWrapper>();
        if (m_Handles.TryGetValue(typeof(DataType), out var existing))
            return (HandleWrapper<DataType>)existing;
        var created = new HandleWrapper<DataType>();
        m_Handles.Add(typeof(DataType), created);
        return created;
    }

    public void LoadAsset<DataType>(Action<ContentHandle<DataType>>? callback) => Handle<DataType>().Load(m_Value ?? string.Empty, callback);

    public void Release<DataType>(Action<ContentHandle<DataType>>? callback)
    {
        if (m_Handles is not null && m_Handles.TryGetValue(typeof(DataType), out var wrapper))
            ((HandleWrapper<DataType>)wrapper).Release(callback);
    }

    public static void AssignAndLoad<ValueType>(ref AssetReferenceValue? field, AssetReferenceValue? newValue, Action<ContentHandle<ValueType>>? callback, bool load)
    {
        // Assigning the same instance neither releases nor loads, even when load is true.
        if (ReferenceEquals(field, newValue))
            return;
        field?.Release(callback);
        field = newValue;
        if (newValue is not null && load)
            newValue.LoadAsset(callback);
    }

    /// <summary>
    /// All is true for an empty sequence, so the count check makes "nothing requested" mean not
    /// done.
    /// </summary>
    public bool IsDone() => m_Handles is { Count: > 0 } && m_Handles.Values.All(static h => h.IsDone());

    public bool IsLoading() => m_Handles is { Count: > 0 } && m_Handles.Values.All(static h => h.IsLoading());

    /// <summary>
    /// Reads the wrapper created last, not the one loaded last: after requests for types A, B and A
    /// again, this is still B's result.
    /// </summary>
    public object? GetResult() => m_Handles is { Count: > 0 } ? m_Handles.GetAt(m_Handles.Count - 1).Value.GetResult() : null;
}

using Engine;
using Fennick.Events;

namespace Fennick.Configs.Containers;

/// <summary>
/// A run-time dictionary asset (never stored) whose callbacks receive (previousValue, newValue) of every change.
/// </summary>
public class GenericDictionary<KeyType, ValueType> : ConfigAsset where KeyType : notnull
{
    [NonSerialized] private Action<ValueType?, ValueType?>[] m_OnValueChanged = Array.Empty<Action<ValueType?, ValueType?>>();
    [NonSerialized] private Dictionary<KeyType, ValueType>? m_Dictionary = new();

    public Dictionary<KeyType, ValueType> dictionary
    {
        get => m_Dictionary ??= new Dictionary<KeyType, ValueType>();
        set => SetDictionary(value);
    }

    public bool initialized => m_Dictionary != null;

    public void Set(KeyType key, ValueType value)
    {
        if (m_Dictionary == null)
            return;
        m_Dictionary.TryGetValue(key, out var previous);
        m_Dictionary[key] = value;
        Notify(previous, value);
    }

    public bool Remove(KeyType key)
    {
        if (!dictionary.Remove(key, out var previous))
            return false;
        Notify(previous, default);
        return true;
    }

    public ValueType? Get(KeyType key) => dictionary.TryGetValue(key, out var value) ? value : default;

    public void Register(Action<ValueType?, ValueType?> callback) => m_OnValueChanged = CallbackArray.Append(m_OnValueChanged, callback);

    public void Unregister(Action<ValueType?, ValueType?> callback) => m_OnValueChanged = CallbackArray.RemoveLast(m_OnValueChanged, callback);

    /// <summary>
    /// Replaces the whole dictionary; with callbacks registered each old entry reports (old, default)
    /// and each new entry (default, new), as if removed and added one by one.
    /// </summary>
    public void SetDictionary(Dictionary<KeyType, ValueType>? dict)
    {
        if (m_OnValueChanged.Length > 0 && m_Dictionary != null)
        {
            foreach (var entry in m_Dictionary.Values.ToArray())
                Notify(entry, default);
        }
        m_Dictionary = dict;
        if (m_OnValueChanged.Length > 0 && dict != null)
        {
            foreach (var entry in dict.Values.ToArray())
                Notify(default, entry);
        }
    }

    private void Notify(ValueType? previous, ValueType? value)
    {
        // the array is never changed in place, so callbacks may (un)register while it runs
        foreach (var callback in m_OnValueChanged)
            callback(previous, value);
    }
}

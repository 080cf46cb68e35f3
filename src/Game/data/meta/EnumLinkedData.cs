/*
 * Stores values in an array that can be addressed by position, by enumeration name or by an
 * EnumValue key; both keyed forms are reduced to a position first. All access ends in GetValue or
 * SetValue, which share one bounds rule: a position outside the array reads as null and drops the
 * write. Writing never grows the array.
 */
using Engine;

namespace Fennick.Configs;

/// <summary>The values of one object under one enumeration: the value of name i sits at position i.</summary>
[Serializable]
public class EnumLinkedData
{
    [SerializeField] private EnumType? m_EnumType;
    [SerializeField] private Value?[] m_Data = Array.Empty<Value?>();

    public EnumLinkedData() { }

    public EnumLinkedData(EnumType? enumType, params Value?[] data)
    {
        m_EnumType = enumType;
        m_Data = data;
    }

    public EnumType? enumType => m_EnumType;

    public Value? GetValue(int index)
    {
        if (m_Data == null || index < 0 || index >= m_Data.Length)
            return null;
        return m_Data[index];
    }

    public void SetValue(int index, Value? value)
    {
        if (m_Data == null || index < 0 || index >= m_Data.Length)
            return;
        m_Data[index] = value;
    }

    public Value? this[int index]
    {
        get => GetValue(index);
        set => SetValue(index, value);
    }

    public Value? this[string name]
    {
        get => GetValue(IndexOfName(name));
        set => SetValue(IndexOfName(name), value);
    }

    public Value? this[EnumValue key]
    {
        get => Holds(key) ? GetValue(key.value) : null;
        set
        {
            if (Holds(key))
                SetValue(key.value, value);
        }
    }

    /// <summary>
    /// Without an enumeration asset the result is -1, which the bounds checks turn into a null read
    /// or an ignored write.
    /// </summary>
    private int IndexOfName(string name) => m_EnumType is null ? -1 : m_EnumType.IndexOf(name, true);

    /// <summary>
    /// Compares by reference, so a key from another enumeration asset is refused even if its
    /// position would fit.
    /// </summary>
    private bool Holds(EnumValue? key) => key != null && ReferenceEquals(key.enumType, m_EnumType);
}

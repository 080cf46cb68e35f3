namespace Fennick.Configs;

/// <summary>The values of one object for one or more enumerations.</summary>
public class EnumLinkedContainer : BaseMetaData
{
    public EnumLinkedData?[] m_Data = Array.Empty<EnumLinkedData?>();

    public override Value? Get(EnumValue enumValue) => enumValue is null ? null : Get(enumValue.enumType, enumValue.value);

    public Value? Get(EnumType? type, int index) => GetEnumLinkedData(type)?.GetValue(index);

    /// <summary>The first entry for that enumeration asset; an entry without one answers a key without one.</summary>
    public EnumLinkedData? GetEnumLinkedData(EnumType? type)
    {
        if (m_Data == null)
            return null;
        foreach (var entry in m_Data)
        {
            if (entry != null && ReferenceEquals(entry.enumType, type))
                return entry;
        }
        return null;
    }

    public Value? this[EnumValue enumValue] => Get(enumValue);
}

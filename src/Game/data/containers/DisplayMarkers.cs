namespace Fennick.Configs.Containers;

// Editor labels for stored arrays; nothing reads them at run time.

/// <summary>Labels the elements with the names of the container's enumeration asset.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamedEnumTypeArray : Attribute { }

/// <summary>Labels the elements with the names of an enumeration type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumNamedArray : Attribute
{
    public readonly Type m_TargetEnum;

    public EnumNamedArray(Type targetEnum) => m_TargetEnum = targetEnum;
}

/// <summary>Labels the elements from a format text, up to a size limit.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CustomEnumArray : Attribute
{
    public readonly string m_Format;
    public readonly int m_SizeLimit;

    public CustomEnumArray(string format, int sizeLimit)
    {
        m_Format = format;
        m_SizeLimit = sizeLimit;
    }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class LabelessArray : Attribute { }

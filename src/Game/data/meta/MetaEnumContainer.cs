namespace Fennick.Configs;

/// <summary>A meta-data list whose positions are named by an enumeration.</summary>
public class MetaEnumContainer : MetaContainer
{
    public EnumType? m_EnumType;

    public EnumType? enumType => m_EnumType;

    public BaseMetaData? this[string name] => m_EnumType is null ? null : this[m_EnumType.IndexOf(name, true)];
}

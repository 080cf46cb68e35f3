namespace Fennick.Configs;

/// <summary>A named meta object; containers find it by its asset name.</summary>
public class MetaObject : BaseMetaData
{
    public BaseMetaData? m_Data;

    public BaseMetaData? value
    {
        get => m_Data;
        set => m_Data = value;
    }

    public override Value? Get(EnumValue enumValue) => m_Data is null ? null : m_Data.Get(enumValue);
}

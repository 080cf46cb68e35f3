using Engine;

namespace Fennick.Configs;

/// <summary>A key into meta data: an enumeration and the index of one of its names.</summary>
[Serializable]
public class EnumValue
{
    [SerializeField] private EnumType? m_EnumType;
    [SerializeField] private int m_Value;

    public EnumValue() { }

    public EnumValue(EnumType? enumType, int value)
    {
        m_EnumType = enumType;
        m_Value = value;
    }

    public EnumType? enumType
    {
        get => m_EnumType;
        set
        {
            m_EnumType = value;
            // an index is only meaningful within the enumeration it was chosen from
            m_Value = 0;
        }
    }

    public int value
    {
        get => m_Value;
        set => m_Value = value;
    }
}

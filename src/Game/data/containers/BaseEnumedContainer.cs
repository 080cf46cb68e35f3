using Engine;

namespace Fennick.Configs.Containers;

/// <summary>An array asset whose slots are named by an enumeration.</summary>
public class BaseEnumedContainer<ValueType> : ConfigAsset
{
    public EnumType? m_EnumType;
    [NamedEnumTypeArray] public ValueType[] m_Data = Array.Empty<ValueType>();

    public ValueType this[int index]
    {
        get => m_Data[index];
        set => m_Data[index] = value;
    }

    public int lenght => m_Data?.Length ?? 0;

    public void Initialize(int lenght) => m_Data = new ValueType[lenght];
}

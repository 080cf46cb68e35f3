using Engine;

namespace Fennick.Configs;

/// <summary>One editor-set value shared by reference, read and written directly by its users.</summary>
public class GenericVariable<T> : ConfigAsset
{
    public T m_Value = default!;
}

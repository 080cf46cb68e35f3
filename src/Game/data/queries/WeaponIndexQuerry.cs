using Fennick.Configs.Containers;

namespace Fennick.Configs;

/// <summary>Index of a weapon in its nation's group of upgrade trees; dimensions[0] is the nation.</summary>
public class WeaponIndexQuerry : BaseIndexQuerry
{
    public WeaponContainer m_Data;

    public override int GetIndex(string key, int[] dimensions) => AssetNames.IndexOf(m_Data[dimensions[0]].items, key);

    public override int GetRequiredDimensions() => 1;
}

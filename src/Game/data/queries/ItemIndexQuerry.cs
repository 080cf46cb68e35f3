using Fennick.Configs.Containers;

namespace Fennick.Configs;

/// <summary>Index of an item in its nation's meta-object list; dimensions[0] is the nation.</summary>
public class ItemIndexQuerry : BaseIndexQuerry
{
    public MetaObjectContainer[] m_Items = Array.Empty<MetaObjectContainer>();

    public override int GetIndex(string key, int[] dimensions) => m_Items[dimensions[0]].IndexOf(key);

    public override int GetRequiredDimensions() => 1;
}

namespace Fennick.Configs.Containers;

/// <summary>Meta objects found by their exact asset name.</summary>
public class MetaObjectContainer : GenericContainer<MetaObject>
{
    public MetaObject? Find(string key)
    {
        int index = IndexOf(key);
        return index < 0 ? null : data[index];
    }

    public int IndexOf(string key) => AssetNames.IndexOf(data, key);
}

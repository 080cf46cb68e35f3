namespace Fennick.Configs.Containers;

/// <summary>Meta objects found by their exact asset name.</summary>
public class MetaObjectContainer : GenericContainer<MetaObject>
{
    public MetaObject? Find(string key)
    {
        int index = IndexOf(key);
        return index < 0 ? null : data[index];
    }

    public int IndexOf(string key)
    {
        var items = data;
        if (items == null)
            return -1;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item != null && string.Equals(item.name, key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}

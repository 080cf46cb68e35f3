namespace Fennick.Configs.Containers;

public class CustomConfigAssetContainer : GenericContainer<CustomConfigAsset>
{
    public bool Exists(string itemName) => IndexOf(itemName) >= 0;

    public int IndexOf(string itemName)
    {
        var items = data;
        if (items == null)
            return -1;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item != null && string.Equals(item.name, itemName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}

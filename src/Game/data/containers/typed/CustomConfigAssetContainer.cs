/*
 * Finds assets by name through AssetNames, whose -1 makes Exists false.
 */
namespace Fennick.Configs.Containers;

public class CustomConfigAssetContainer : GenericContainer<CustomConfigAsset>
{
    public bool Exists(string itemName) => IndexOf(itemName) >= 0;

    public int IndexOf(string itemName) => AssetNames.IndexOf(data, itemName);
}

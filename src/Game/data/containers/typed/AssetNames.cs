using Engine;

namespace Fennick.Configs.Containers;

/// <summary>The one exact-name search of the asset containers: ordinal, first match, empty slots never match.</summary>
internal static class AssetNames
{
    public static int IndexOf<T>(T[]? items, string key) where T : EngineObject
    {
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

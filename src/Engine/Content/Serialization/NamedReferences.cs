/*
 * Links names in content files to assets and prefabs, in both directions. TryResolve takes the
 * name without its "@" and asks the asset database first, then the prefab source; TryName puts the
 * "@" back for assets after checking that the name leads to the same object again. Either source
 * may be null and is then passed over.
 */
namespace Engine.Content;

/// <summary>Resolves and writes <c>"@Name"</c>: an asset of the database, else a prefab, whichever the field can hold.</summary>
internal static class NamedReferences
{
    /// <summary>
    /// True in both directions: for a field of an asset type, and for a wider one such as object
    /// that could hold an asset among other things.
    /// </summary>
    public static bool CanHoldAsset(Type fieldType) =>
        typeof(ConfigAsset).IsAssignableFrom(fieldType) || fieldType.IsAssignableFrom(typeof(ConfigAsset));

    public static bool CanHoldTreeObject(Type fieldType) =>
        typeof(SceneObject).IsAssignableFrom(fieldType) || typeof(SceneComponent).IsAssignableFrom(fieldType)
        || fieldType.IsAssignableFrom(typeof(SceneObject));

    public static bool TryResolve(string name, Type fieldType, AssetDatabase? assets, IPrefabSource? prefabs, out object? value, out string error)
    {
        value = null;
        // Once any asset has this name, the database's answer is final: if none fits the field,
        // its error is returned and no prefab of that name is tried.
        if (CanHoldAsset(fieldType) && assets is not null && assets.FindAll(name).Count > 0)
        {
            var found = assets.TryFind(name, fieldType, out var asset, out error);
            value = found ? asset : null;
            return found;
        }
        if (CanHoldTreeObject(fieldType) && prefabs is not null)
            return prefabs.TryResolvePrefab(name, fieldType, out value, out error);
        error = CanHoldAsset(fieldType) ? $"no asset named \"{name}\"" : $"no prefab named \"{name}\"";
        return false;
    }

    public static bool TryName(EngineObject value, Type fieldType, AssetDatabase? assets, IPrefabSource? prefabs, out string text, out string error)
    {
        text = "";
        if (value is ConfigAsset asset)
        {
            if (assets is null || !assets.FindAll(asset.name).Contains(asset))
            {
                error = $"asset \"{asset.name}\" is not stored content";
                return false;
            }
            // the name must read back as this asset for this field, not as another of the same name
            if (!assets.TryFind(asset.name, fieldType, out var known, out error))
                return false;
            if (!ReferenceEquals(known, asset))
            {
                error = $"asset \"{asset.name}\" would read back as another asset of that name";
                return false;
            }
            text = "@" + asset.name;
            return true;
        }
        if (prefabs is not null && prefabs.TryNamePrefab(value, out text, out error)) return true;
        // Replaces whatever error the prefab source gave, and also covers the case without a
        // prefab source.
        error = $"{value} is neither a stored asset nor a prefab";
        return false;
    }
}

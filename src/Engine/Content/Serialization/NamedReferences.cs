namespace Engine.Content;

/// <summary>Resolves and writes <c>"@Name"</c>: an asset of the database, else a prefab, whichever the field can hold.</summary>
internal static class NamedReferences
{
    public static bool CanHoldAsset(Type fieldType) =>
        typeof(ConfigAsset).IsAssignableFrom(fieldType) || fieldType.IsAssignableFrom(typeof(ConfigAsset));

    public static bool CanHoldTreeObject(Type fieldType) =>
        typeof(SceneObject).IsAssignableFrom(fieldType) || typeof(SceneComponent).IsAssignableFrom(fieldType)
        || fieldType.IsAssignableFrom(typeof(SceneObject));

    public static bool TryResolve(string name, Type fieldType, AssetDatabase? assets, IPrefabSource? prefabs, out object? value, out string error)
    {
        value = null;
        if (CanHoldAsset(fieldType) && assets is not null && assets.TryFind(name, out var asset))
        {
            if (fieldType.IsInstanceOfType(asset))
            {
                value = asset;
                error = "";
                return true;
            }
            error = $"asset \"{name}\" is a {asset.GetType().Name}, not a {fieldType.Name}";
            return false;
        }
        if (CanHoldTreeObject(fieldType) && prefabs is not null)
            return prefabs.TryResolvePrefab(name, fieldType, out value, out error);
        error = CanHoldAsset(fieldType) ? $"no asset named \"{name}\"" : $"no prefab named \"{name}\"";
        return false;
    }

    public static bool TryName(EngineObject value, AssetDatabase? assets, IPrefabSource? prefabs, out string text, out string error)
    {
        text = "";
        if (value is ConfigAsset asset)
        {
            if (assets is not null && assets.TryFind(asset.name, out var known) && ReferenceEquals(known, asset))
            {
                text = "@" + asset.name;
                error = "";
                return true;
            }
            error = $"asset \"{asset.name}\" is not stored content";
            return false;
        }
        if (prefabs is not null && prefabs.TryNamePrefab(value, out text, out error)) return true;
        error = $"{value} is neither a stored asset nor a prefab";
        return false;
    }
}

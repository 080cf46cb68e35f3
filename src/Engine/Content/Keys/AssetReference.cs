namespace Engine.Content;

/// <summary>
/// A stored content key: a field that names loadable content instead of holding it (written as the key text).
/// The reference keeps the handle of its own load, released by <see cref="ReleaseAsset"/>.
/// </summary>
[Serializable]
public class AssetReference
{
    [SerializeField] private string m_Key = "";
    [NonSerialized] private ContentHandle m_Operation;

    public AssetReference()
    {
    }

    public AssetReference(string key)
    {
        m_Key = key ?? "";
    }

    public string key => m_Key;

    /// <summary>The handle of the reference's own load (invalid before it and after <see cref="ReleaseAsset"/>).</summary>
    public ContentHandle OperationHandle => m_Operation;

    /// <summary>The loaded asset, or null while none is loaded.</summary>
    public object? Asset => m_Operation.IsValid() ? m_Operation.Result : null;

    public bool IsValid() => m_Operation.IsValid();

    public bool IsDone => m_Operation.IsDone;

    public bool RuntimeKeyIsValid() => m_Key.Length > 0;

    /// <summary>Loads the asset through the reference; while a load of it is held, that load is returned.</summary>
    public ContentHandle<T> LoadAssetAsync<T>()
    {
        if (m_Operation.IsValid())
        {
            Log.Warning($"AssetReference.LoadAssetAsync: \"{m_Key}\" is already loaded; the held load is returned");
            return m_Operation.Convert<T>();
        }
        var handle = ContentKeys.LoadAssetAsync<T>(this);
        m_Operation = handle;
        return handle;
    }

    public ContentHandle<SceneObject> InstantiateAsync(Transform? parent = null, bool instantiateInWorldSpace = false) =>
        ContentKeys.InstantiateAsync(this, parent, instantiateInWorldSpace);

    /// <summary>Releases the reference's own load.</summary>
    public void ReleaseAsset()
    {
        ContentKeys.Release(m_Operation);
        m_Operation = default;
    }

    public bool ReleaseInstance(SceneObject instance) => ContentKeys.ReleaseInstance(instance);

    internal static AssetReference FromKey(Type type, string key)
    {
        var reference = (AssetReference)Activator.CreateInstance(type, nonPublic: true)!;
        reference.m_Key = key;
        return reference;
    }

    public override string ToString() => m_Key;
}

/// <summary>A content key whose content must be a <typeparamref name="T"/>.</summary>
[Serializable]
public class AssetReference<T> : AssetReference
{
    public AssetReference()
    {
    }

    public AssetReference(string key) : base(key)
    {
    }

    public ContentHandle<T> LoadAssetAsync() => LoadAssetAsync<T>();

    public new T? Asset => base.Asset is T t ? t : default;
}

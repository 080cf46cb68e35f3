using Engine;
using SOEvents;

namespace Fennick.Utils.AssetLoading;

/// <summary>
/// Loads new assets while keeping the previous ones until the new ones are ready, then swaps; three loaders move from
/// pending to active to destroyed.
/// </summary>
public abstract class AssetLoadReplaceHandler<AssetType> : SceneComponent where AssetType : class
{
    public StringEvent[] m_AssetsIds = System.Array.Empty<StringEvent>();
    public string[] m_AssetFallbackIds = System.Array.Empty<string>();
    public string[] m_Prefixes = System.Array.Empty<string>();
    public SOEvent m_StartLoad;
    public SOEvent m_UnloadPrepared;
    public SOEvent? m_PrepareForUnload;
    public BoolEvent? m_FinishedLoading;
    public bool m_LoadOnStart;
    [NonSerialized] protected AssetLoader<AssetType>? m_PendingLoader;
    [NonSerialized] protected AssetLoader<AssetType>? m_ActiveLoader;
    [NonSerialized] protected AssetLoader<AssetType>? m_DestroyedLoader;
    [NonSerialized] private string[] m_CurrentlyLoaded = System.Array.Empty<string>();

    [NonSerialized] private Action? m_Start;
    [NonSerialized] private Action? m_Unload;

    private Action StartCallback => m_Start ??= StartLoad;
    private Action UnloadCallback => m_Unload ??= StartUnload;

    protected override void OnEnable() => m_StartLoad.Register(StartCallback);

    protected override void OnDisable() => m_StartLoad.Unregister(StartCallback);

    protected override void Awake() => m_UnloadPrepared.Register(UnloadCallback);

    protected override void Start()
    {
        if (m_LoadOnStart)
            StartLoad();
    }

    protected override void OnDestroy()
    {
        m_UnloadPrepared?.Unregister(UnloadCallback);
        DestroyAll();
        m_ActiveLoader?.Release();
        m_PendingLoader?.Release();
        m_DestroyedLoader?.Release();
        m_ActiveLoader = m_PendingLoader = m_DestroyedLoader = null;
    }

    public int GetLoadedCount() => m_ActiveLoader?.count ?? 0;

    public AssetType? GetLoadedAsset(int index) => m_ActiveLoader?.GetResult(index);

    /// <summary>A request that brings nothing new (no id, or the ids already loaded) changes nothing, the finished channel included.</summary>
    public void StartLoad()
    {
        if (m_DestroyedLoader is not null)
            StartUnload();
        var ids = new string[m_AssetsIds.Length];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = m_AssetsIds[i]?.value ?? string.Empty;
        if (System.Array.TrueForAll(ids, string.IsNullOrEmpty) || ids.AsSpan().SequenceEqual(m_CurrentlyLoaded))
            return;
        m_FinishedLoading?.SetValue(false);
        m_CurrentlyLoaded = ids;
        var keys = new string[ids.Length];
        int prefixed = System.Math.Min(ids.Length, m_Prefixes.Length);
        for (int i = 0; i < ids.Length; i++)
            keys[i] = i < prefixed ? m_Prefixes[i] + ids[i] : ids[i];
        m_PendingLoader?.Release();
        AssetLoader<AssetType>? loader = null;
        loader = new AssetLoader<AssetType>(keys, m_AssetFallbackIds, () => LoaderFinished(loader!), false);
        m_PendingLoader = loader;
        loader.StartLoad();
    }

    private void LoaderFinished(AssetLoader<AssetType> loader)
    {
        if (!ReferenceEquals(loader, m_PendingLoader))
            return;
        m_DestroyedLoader = m_ActiveLoader;
        m_ActiveLoader = m_PendingLoader;
        m_PendingLoader = null;
        m_PrepareForUnload?.Raise();
        OnFinishedLoading();
        m_FinishedLoading?.SetValue(true);
    }

    protected virtual void OnFinishedLoading() => StartUnload();

    public void StartUnload()
    {
        DestroyPending();
        m_DestroyedLoader?.Release();
        m_DestroyedLoader = null;
    }

    protected abstract void DestroyPending();

    protected abstract void DestroyAll();
}

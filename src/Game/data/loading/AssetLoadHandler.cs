using Engine;
using GameEvent = Fennick.Configs.DataTypes.Events.GameEvent;
using SOEvents;

namespace Fennick.Utils.AssetLoading;

/// <summary>
/// Loads the assets named by string channels (with prefixes and fallbacks) and applies them through a typed subclass;
/// each load replaces the previous one, whose handles are released.
/// </summary>
public abstract class AssetLoadHandler<T> : SceneComponent where T : class
{
    public StringEvent[] m_AssetNamesContainer = System.Array.Empty<StringEvent>();
    public string[] m_AssetFallbackNames = System.Array.Empty<string>();
    public string[] m_Prefix = System.Array.Empty<string>();
    public SOEvent? m_BeginAssetLoadSO;
    public GameEvent? m_BeginAssetLoad;
    public SOEvent? m_OnAssetLoadStart;
    public BoolEvent? m_OnAssetLoadFinished;
    public bool m_StartLoadingOnStart;
    public bool m_UseFallbacksOnly;
    [NonSerialized] public T?[] m_LoadedAssets = System.Array.Empty<T?>();
    [NonSerialized] protected AssetLoader<T>? m_AssetLoader;
    [NonSerialized] private string[]? m_ScheduledAssets;
    [NonSerialized] private Action<string[]> m_LoadEntry;

    [NonSerialized] private Action? m_Begin;

    private Action Begin => m_Begin ??= BeginLoad;

    protected AssetLoadHandler() => m_LoadEntry = Remember;

    internal AssetLoader<T>? loader => m_AssetLoader;

    public void LoadAssets(string[] keys) => m_LoadEntry(keys);

    private void Remember(string[] keys) => m_ScheduledAssets = keys;

    protected override void Awake() => Create();

    protected virtual void Create()
    {
        m_BeginAssetLoad?.RegisterListener(BeginLoad);
        m_BeginAssetLoadSO?.Register(Begin);
        m_LoadEntry = CreateLoader;
        if (m_ScheduledAssets is { } scheduled)
        {
            m_ScheduledAssets = null;
            CreateLoader(scheduled);
        }
    }

    protected override void Start()
    {
        if (m_StartLoadingOnStart)
            BeginLoad();
    }

    protected override void OnDestroy()
    {
        m_BeginAssetLoad?.UnregisterListener(BeginLoad);
        m_BeginAssetLoadSO?.Unregister(Begin);
        ReleaseAssetLoader();
    }

    /// <summary>
    /// One key per slot: prefix + text, else the fallback; a slot with neither keeps its place with an empty key, so the
    /// slots behind it stay lined up with their fallbacks, images and anchors.
    /// </summary>
    public void BeginLoad()
    {
        var keys = new string[m_AssetNamesContainer.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var text = m_AssetNamesContainer[i]?.value;
            if (!string.IsNullOrEmpty(text))
                keys[i] = Prefix(i) + text;
            else if (i < m_AssetFallbackNames.Length && !string.IsNullOrEmpty(m_AssetFallbackNames[i]))
                keys[i] = m_AssetFallbackNames[i];
            else
                keys[i] = string.Empty;
        }
        m_LoadEntry(keys);
    }

    private string Prefix(int i)
    {
        if (i < m_Prefix.Length)
            return m_Prefix[i] ?? string.Empty;
        return m_Prefix.Length == 1 ? m_Prefix[0] ?? string.Empty : string.Empty;
    }

    private void CreateLoader(string[] keys)
    {
        bool any = false;
        for (int i = 0; i < keys.Length && !any; i++)
            any = !string.IsNullOrEmpty(keys[i]) || (i < m_AssetFallbackNames.Length && !string.IsNullOrEmpty(m_AssetFallbackNames[i]));
        if (!any)
            return;
        m_OnAssetLoadFinished?.SetValue(false);
        ReleaseAssetLoader();
        AssetLoader<T>? created = null;
        created = new AssetLoader<T>(keys, m_AssetFallbackNames, () => LoaderFinished(created!), m_UseFallbacksOnly);
        m_AssetLoader = created;
        created.StartLoad();
        m_OnAssetLoadStart?.Raise();
    }

    private void LoaderFinished(AssetLoader<T> finished)
    {
        if (!ReferenceEquals(finished, m_AssetLoader))
            return;
        var results = new T?[finished.count];
        for (int i = 0; i < results.Length; i++)
            results[i] = finished.GetResult(i);
        m_LoadedAssets = results;
        LoadComplete();
        m_OnAssetLoadFinished?.SetValue(true);
    }

    public abstract void LoadComplete();

    public virtual void ReleaseAssetLoader()
    {
        m_AssetLoader?.Release();
        m_AssetLoader = null;
    }
}

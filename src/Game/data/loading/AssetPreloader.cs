using Engine;
using Engine.Content;
using SOEvents;

namespace Fennick.Utils.AssetLoading;

/// <summary>Holds a list of keys in memory for as long as it lives.</summary>
public class AssetPreloader : SceneComponent, IAssetPreloader
{
    public BoolEvent m_OnPreloadDone;
    [NonSerialized] private readonly List<ContentHandle<IList<object>>> m_LoadHandles = new();
    public string[] m_AssetsToLoad = System.Array.Empty<string>();
    [NonSerialized] private Action<string[]?> m_LoadEntry;

    private readonly Action<ContentHandle<IList<object>>> m_Completed;

    public AssetPreloader()
    {
        m_LoadEntry = keys => m_AssetsToLoad = keys ?? System.Array.Empty<string>();
        m_Completed = Completed;
    }

    internal int handleCount => m_LoadHandles.Count;

    public void PreloadAssets(string[] keys) => m_LoadEntry(keys);

    protected override void Awake()
    {
        m_LoadEntry = Load;
        if (m_AssetsToLoad.Length > 0)
            Load(m_AssetsToLoad);
    }

    // Nothing to hold: done is said once every component has woken, so listeners woken after this one hear it too.
    protected override void Start()
    {
        if (m_LoadHandles.Count == 0)
            m_OnPreloadDone.value = true;
    }

    private void Load(string[]? keys)
    {
        if (keys is null)
            return;
        // no keys is no request: asking the content for none fails as an unknown empty key
        if (keys.Length == 0)
        {
            m_OnPreloadDone.value = true;
            return;
        }
        m_OnPreloadDone.value = false;
        ContentHandle<IList<object>> handle = default;
        AddressableUtils.LoadAssetsAsync<object>(ref handle, keys, m_Completed, static _ => { });
        m_LoadHandles.Add(handle);
    }

    private void Completed(ContentHandle<IList<object>> handle)
    {
        m_OnPreloadDone.value = true;
        handle.Completed -= m_Completed;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < m_LoadHandles.Count; i++)
        {
            var handle = m_LoadHandles[i];
            AddressableUtils.UnregisterAndReleaseHandle(ref handle, m_Completed);
        }
        m_LoadHandles.Clear();
    }
}

/*
 * Counts completions over a fixed set of references and hands every waiting caller the same array,
 * with item i belonging to reference i. LoadAssets either joins a running load, answers from
 * m_LoadedItems, or starts the loads. OneLoaded counts each completion, and Finish gathers the
 * results when the count reaches m_AssetCount.
 */
using Engine;
using Engine.Content;

namespace Fennick;

/// <summary>
/// Loads a list of configuration assets and reports them together, once; later requests get the kept items. Every
/// request made while loading is answered, and an empty list answers at once.
/// </summary>
public class ConfigAssetLoad
{
    [Serializable]
    public class AssetReferenceSO : AssetReference<ConfigAsset>
    {
        public AssetReferenceSO()
        {
        }

        public AssetReferenceSO(string key) : base(key)
        {
        }
    }

    public Action<ConfigAsset?[]>? onLoadComplete;
    private bool m_LoadRequested;
    private readonly int m_AssetCount;
    private int m_LoadedAssets;
    private readonly AssetReferenceSO[] m_AssetsToLoad;
    private readonly ContentHandle<ConfigAsset>[] m_Handles;
    private ConfigAsset?[]? m_LoadedItems;

    public ConfigAssetLoad(AssetReferenceSO[] references)
    {
        m_AssetsToLoad = references ?? System.Array.Empty<AssetReferenceSO>();
        m_AssetCount = m_AssetsToLoad.Length;
        m_Handles = new ContentHandle<ConfigAsset>[m_AssetCount];
    }

    public void LoadAssets(Action<ConfigAsset?[]> callback)
    {
        if (m_LoadRequested)
        {
            onLoadComplete += callback;
            return;
        }
        if (m_LoadedItems is not null)
        {
            callback(m_LoadedItems);
            return;
        }
        onLoadComplete = callback;
        m_LoadRequested = true;
        m_LoadedAssets = 0;
        if (m_AssetCount == 0)
        {
            Finish();
            return;
        }
        for (int i = 0; i < m_AssetCount; i++)
        {
            m_Handles[i] = m_AssetsToLoad[i].LoadAssetAsync();
            // A reference that gives no valid handle is counted at once; otherwise the total would
            // not be reached and no caller would be answered. Its item stays null, so callbacks
            // must accept null entries.
            if (m_Handles[i].IsValid())
                m_Handles[i].Completed += OneLoaded;
            else
                OneLoaded(default);
        }
    }

    private void OneLoaded(ContentHandle<ConfigAsset> _)
    {
        m_LoadedAssets++;
        if (m_LoadedAssets == m_AssetCount)
            Finish();
    }

    private void Finish()
    {
        // The flag is cleared and the items are stored before the callbacks run, so a callback
        // that calls LoadAssets again is answered from the kept items.
        m_LoadRequested = false;
        var items = new ConfigAsset?[m_AssetCount];
        for (int i = 0; i < m_AssetCount; i++)
            items[i] = m_Handles[i].IsValid() ? m_Handles[i].Result : null;
        m_LoadedItems = items;
        // The list is detached before it is invoked, so each waiting callback is called for one
        // load only.
        var callbacks = onLoadComplete;
        onLoadComplete = null;
        callbacks?.Invoke(items);
    }

    public void ReleaseAssets()
    {
        foreach (var reference in m_AssetsToLoad)
            reference.ReleaseAsset();
    }
}

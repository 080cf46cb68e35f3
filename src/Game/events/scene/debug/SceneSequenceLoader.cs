/*
 * Steps through m_SceneOrder, one entry per LoadNext call. LoadNext stores the callback, may first
 * unload the scene held in m_LoadHandle, and passes the next index to LoadAt, which reports a
 * finished load at once or leaves that to Loaded. Check HasNext before calling, because a call
 * past the end loads nothing and never reaches the callback.
 */
using Engine;
using Engine.Content;

namespace Fennick.RuntimeTools;

/// <summary>Loads a list of content scenes one after another, optionally unloading the previous one first.</summary>
public class SceneSequenceLoader : SceneComponent
{
    public AssetReference[] m_SceneOrder = System.Array.Empty<AssetReference>();
    [NonSerialized] private int m_Index;
    [NonSerialized] private ContentHandle<SceneInstance> m_LoadHandle;
    [NonSerialized] private Action<Scene>? m_OnLoadComplete;

    public bool HasNext() => m_Index < m_SceneOrder.Length;

    public void LoadNext(Action<Scene>? callback, bool unload)
    {
        m_OnLoadComplete = callback;
        if (m_LoadHandle.IsValid() && unload && m_LoadHandle.IsDone && m_LoadHandle.Status == ContentStatus.Succeeded)
        {
            var unloading = ContentKeys.UnloadSceneAsync(m_LoadHandle, true);
            m_LoadHandle = default;
            if (unloading.IsValid())
            {
                // The index advances only once the unload has completed, so HasNext keeps its old
                // answer until then.
                unloading.Completed += _ => LoadAt(m_Index++);
                return;
            }
        }
        LoadAt(m_Index++);
    }

    private void LoadAt(int index)
    {
        if (index >= m_SceneOrder.Length)
            return;
        m_LoadHandle = ContentKeys.LoadSceneAsync(m_SceneOrder[index], true, 100);
        if (!m_LoadHandle.IsValid())
            return;
        // A load that is already done is reported here directly, without subscribing Loaded.
        if (m_LoadHandle.IsDone)
        {
            if (m_LoadHandle.Result is { } done)
                m_OnLoadComplete?.Invoke(done.Scene);
            return;
        }
        m_LoadHandle.Completed += Loaded;
    }

    private void Loaded(ContentHandle<SceneInstance> handle)
    {
        if (handle.Status == ContentStatus.Succeeded && handle.Result is { } loaded)
            m_OnLoadComplete?.Invoke(loaded.Scene);
        m_OnLoadComplete = null;
    }
}

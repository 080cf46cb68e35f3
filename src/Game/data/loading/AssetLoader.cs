/*
 * Runs a batch of content loads in which a failed key gets one more try with the fallback of its
 * slot. The constructor settles which slots are usable, StartLoad begins a load for each of those,
 * and FirstLoaded or FallbackLoaded takes the completion. Both end in FinishLoading, which looks
 * over m_Handles and calls back once no usable slot is pending. The owner calls StartLoad, reads
 * with GetResult and ends with Release, after which nothing more is started or reported.
 */
using Engine;
using Engine.Content;

namespace Fennick.Utils.AssetLoading;

/// <summary>
/// Loads a fixed list of keys, one slot per key with a fallback key per slot, and reports once when every slot is done.
/// A slot that ends without an asset (its fallback failed too, or there was none) still counts as done.
/// </summary>
public class AssetLoader<AssetType>
{
    private ContentHandle<AssetType>[] m_Handles = System.Array.Empty<ContentHandle<AssetType>>();
    private readonly string[] m_AssetNameContainer;
    private readonly string[] m_AssetNameFallbacks;
    private readonly bool[] m_ValidAssets;
    private readonly Action? m_Callback;
    private readonly bool m_UseFallbacksOnly;
    private bool m_LoadLocked;
    private bool m_Reported;
    private bool m_Released;

    private readonly Action<ContentHandle<AssetType>> m_FirstLoad;
    private readonly Action<ContentHandle<AssetType>> m_FallbackLoad;

    public AssetLoader(string[] keys, string[]? fallbacks, Action? callback, bool useFallbacksOnly)
    {
        m_AssetNameFallbacks = fallbacks ?? System.Array.Empty<string>();
        m_ValidAssets = new bool[keys.Length];
        // With keys {"a", "", ""} and fallbacks {"x", "y"}, slot 0 is usable by its own key, slot
        // 1 takes "y", and slot 2 has neither and is skipped. The substitution is written into the
        // caller's keys array.
        for (int i = 0; i < keys.Length; i++)
        {
            bool hasFallback = i < m_AssetNameFallbacks.Length && !string.IsNullOrEmpty(m_AssetNameFallbacks[i]);
            m_ValidAssets[i] = !string.IsNullOrEmpty(keys[i]) || hasFallback;
            if (string.IsNullOrEmpty(keys[i]) && hasFallback)
                keys[i] = m_AssetNameFallbacks[i];
        }
        // In fallback-only mode the slot count follows the fallback list, whose length may differ
        // from keys, so later checks also test i against m_ValidAssets.Length.
        m_AssetNameContainer = useFallbacksOnly ? m_AssetNameFallbacks : keys;
        m_Callback = callback;
        m_UseFallbacksOnly = useFallbacksOnly;
        m_FirstLoad = FirstLoaded;
        m_FallbackLoad = FallbackLoaded;
    }

    /// <summary>
    /// Zero until StartLoad has run; after that it counts unusable slots too.
    /// </summary>
    public int count => m_Handles.Length;

    internal bool released => m_Released;

    public void StartLoad()
    {
        if (m_LoadLocked || m_Released)
            return;
        m_LoadLocked = true;
        m_Handles = new ContentHandle<AssetType>[m_AssetNameContainer.Length];
        for (int i = 0; i < m_Handles.Length; i++)
        {
            if (i < m_ValidAssets.Length && m_ValidAssets[i] && !string.IsNullOrEmpty(m_AssetNameContainer[i]))
                AddressableUtils.LoadAssetAsync(ref m_Handles[i], m_AssetNameContainer[i], m_FirstLoad);
        }
        // nothing valid to load is done at once
        FinishLoading();
    }

    public AssetType? GetResult(int index)
    {
        if (index < 0 || index >= m_Handles.Length)
            return default;
        var handle = m_Handles[index];
        return handle.IsValid() && handle.IsDone ? handle.Result : default;
    }

    public void Release()
    {
        // Set before the handles go, so a completion that arrives during the release cannot
        // report.
        m_Released = true;
        for (int i = 0; i < m_Handles.Length; i++)
        {
            if (m_Handles[i].IsValid())
            {
                m_Handles[i].Completed -= m_FirstLoad;
                m_Handles[i].Completed -= m_FallbackLoad;
            }
            AddressableUtils.UnregisterAndReleaseHandle(ref m_Handles[i], null);
        }
    }

    public virtual void FinishLoading()
    {
        if (m_Reported || m_Released || !m_LoadLocked)
            return;
        for (int i = 0; i < m_Handles.Length; i++)
        {
            if (!IsValidSlot(i))
                continue;
            // A usable slot that StartLoad has not reached yet has no valid handle, so a load
            // completing while that loop runs cannot report too early.
            if (!m_Handles[i].IsValid() || !m_Handles[i].IsDone)
                return;
        }
        // Marked before the callback, so a callback that leads back here does not report twice.
        m_Reported = true;
        m_Callback?.Invoke();
    }

    /// <summary>
    /// Matches the test in StartLoad, so FinishLoading waits for exactly the slots that were given
    /// a load.
    /// </summary>
    private bool IsValidSlot(int i) => i < m_ValidAssets.Length && m_ValidAssets[i] && !string.IsNullOrEmpty(m_AssetNameContainer[i]);

    /// <summary>
    /// A completion carries only its handle, so the slot is found by comparing handles; -1 tells
    /// the caller to drop the completion.
    /// </summary>
    private int SlotOf(ContentHandle<AssetType> handle)
    {
        for (int i = 0; i < m_Handles.Length; i++)
        {
            if (m_Handles[i] == handle)
                return i;
        }
        Log.Error("Handle index not found, something went wrong");
        return -1;
    }

    private void FirstLoaded(ContentHandle<AssetType> handle)
    {
        if (!handle.IsValid())
            return;
        int slot = SlotOf(handle);
        if (slot < 0)
            return;
        m_Handles[slot].Completed -= m_FirstLoad;
        // The retry needs a non-empty fallback for this slot. In fallback-only mode the key just
        // tried was the fallback itself, so there is no second try. The failed handle is released
        // before its slot is reused, and the early return leaves the report to FallbackLoaded.
        if (handle.Status != ContentStatus.Succeeded && m_AssetNameFallbacks.Length > 0 && slot < m_AssetNameFallbacks.Length
            && !string.IsNullOrEmpty(m_AssetNameFallbacks[slot]) && !m_UseFallbacksOnly)
        {
            AddressableUtils.UnregisterAndReleaseHandle(ref m_Handles[slot], null);
            AddressableUtils.LoadAssetAsync(ref m_Handles[slot], m_AssetNameFallbacks[slot], m_FallbackLoad);
            return;
        }
        if (handle.Result is null)
            Log.Error($"AssetLoader::FirstLoaded {m_AssetNameContainer[slot]} gave no asset and has no fallback");
        FinishLoading();
    }

    private void FallbackLoaded(ContentHandle<AssetType> handle)
    {
        if (!handle.IsValid())
            return;
        int slot = SlotOf(handle);
        if (slot < 0)
            return;
        m_Handles[slot].Completed -= m_FallbackLoad;
        if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
            Log.Error("Unable to load an asset " + m_AssetNameContainer[slot] + " and its fallback " + m_AssetNameFallbacks[slot]);
        FinishLoading();
    }
}

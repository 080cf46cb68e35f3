/*
 * Turns scene requests, where an empty name means the menu, into additive loads and unloads
 * tracked by handles for the menu, the match and the load begun last. Loads start in LoadByName,
 * which queues the name while another load is unfinished, or else unloads what must go and calls
 * BeginLoad. LoadCompleted activates the new scene or clears the failed handle, then serves the
 * queue, as Update also does when idle. The event channels carry requests in and report loading
 * state, progress and failure.
 */
using Engine;
using Engine.Content;
using Fennick.Utils;
using SOEvents;

namespace Fennick;

/// <summary>
/// Keeps the persistent scene and loads the menu and at most one match or tutorial scene additively by name.
/// Requests arriving during a load wait in a queue and are served one by one.
/// </summary>
public class SceneSwitcher : SceneComponent
{
    public AssetReference m_DefaultScene;
    public StringEvent m_SceneToLoad;
    public SOEvent m_ReturnToMainMenu;
    public BoolEvent m_LoadingScene;
    public BoolEvent m_UnloadingScene;
    public BoolEvent m_InitializingScene;
    public FloatEvent m_LoadingProgress;
    public SOEvent m_UnloadDefault;
    public SOEvent m_UnloadLastMatch;
    public BoolEvent m_MultiLoadAvailable;
    public SOEvent m_RecheckMultiLoad;
    public SOEvent m_OnSceneLoadFail;

    [NonSerialized] private Scene? m_PersistentScene;
    [NonSerialized] private ContentHandle<SceneInstance> m_DefaultLoadHandle;
    [NonSerialized] private ContentHandle<SceneInstance> m_MatchSceneHandle;
    /// <summary>
    /// A copy of the menu or match handle whose load began last. Valid but not done means busy;
    /// after a success it stays set, and being done marks the switcher as idle.
    /// </summary>
    [NonSerialized] private ContentHandle<SceneInstance> m_LoadHandle;
    [NonSerialized] private readonly Queue<string> m_ScenesToLoadByName = new();
    [NonSerialized] private bool m_LowMemorySubscribed;

    internal int queuedCount => m_ScenesToLoadByName.Count;
    internal bool menuLoaded => m_DefaultLoadHandle.IsValid();
    internal bool matchLoaded => m_MatchSceneHandle.IsValid();

    protected override void Awake()
    {
        // Taken before this component loads anything, so it names the scene to fall back on during
        // later loads.
        m_PersistentScene = SceneManager.activeScene;
        m_SceneToLoad?.Register(OnSceneRequested);
        m_ReturnToMainMenu?.Register(ReturnToMainMenu);
        m_UnloadDefault?.Register(UnloadDefault);
        m_UnloadLastMatch?.Register(UnloadMatch);
    }

    protected override void Start()
    {
        // The write reaches LoadByName through the listener registered in Awake; without a channel
        // the menu is requested directly.
        if (m_SceneToLoad is not null)
            m_SceneToLoad.value = "";
        else
            LoadByName("");
        m_UnloadingScene?.SetValue(false);
    }

    protected override void OnDestroy()
    {
        m_SceneToLoad?.Unregister(OnSceneRequested);
        m_ReturnToMainMenu?.Unregister(ReturnToMainMenu);
        m_UnloadDefault?.Unregister(UnloadDefault);
        m_UnloadLastMatch?.Unregister(UnloadMatch);
        // The event is static, so a subscription left behind would keep calling this component
        // after its destruction.
        UnsubscribeLowMemory();
    }

    protected override void Update()
    {
        if (m_LoadHandle.IsValid() && !m_LoadHandle.IsDone)
            m_LoadingProgress?.SetValue(ShownProgress(AddressableUtils.CalculatePercentComplete(m_LoadHandle)));
        else
            ServeQueue(); // requests queued behind a load that was dropped before it completed
    }

    /// <summary>Nearly done reads as done.</summary>
    internal static float ShownProgress(float percent) => percent > 0.95f ? 1f : percent;

    private void OnSceneRequested()
    {
        // Raised before LoadByName so that a listener answering at once can refresh
        // m_MultiLoadAvailable, which decides whether the menu stays.
        m_RecheckMultiLoad?.Raise();
        LoadByName(m_SceneToLoad.value ?? "");
    }

    private void ReturnToMainMenu()
    {
        // A valid handle covers a menu that is loaded or still loading, so dropping the match is
        // enough. This path bypasses the queue and also drops a match that is still loading.
        if (m_DefaultLoadHandle.IsValid())
            UnloadMatch();
        else
            LoadByName("");
    }

    private void LoadByName(string sceneName)
    {
        if (m_LoadHandle.IsValid() && !m_LoadHandle.IsDone)
        {
            m_ScenesToLoadByName.Enqueue(sceneName);
            return;
        }
        if (sceneName.Length > 0)
        {
            // The menu stays under the match only when allowed, and low memory may then still
            // evict it.
            if (m_MultiLoadAvailable is not null && m_MultiLoadAvailable.value)
                SubscribeLowMemory();
            else
                UnloadDefault();
            // The old match must go before its handle is overwritten, or nothing could unload its
            // scene any more.
            if (m_MatchSceneHandle.IsValid())
                StartUnload(ref m_MatchSceneHandle);
            m_MatchSceneHandle = ContentKeys.LoadSceneAsync(sceneName, true, 100);
            BeginLoad(m_MatchSceneHandle, sceneName);
        }
        else
        {
            // Runs even if the menu is present; it then also makes the loaded menu the active
            // scene, which completes the request.
            UnloadMatch();
            // the menu is still there: a second copy would orphan the first, loaded for good under its lost handle
            if (m_DefaultLoadHandle.IsValid())
                return;
            if (m_DefaultScene is null || !m_DefaultScene.RuntimeKeyIsValid())
            {
                Log.Error("SceneSwitcher::LoadByName has no default scene");
                return;
            }
            m_DefaultLoadHandle = ContentKeys.LoadSceneAsync(m_DefaultScene, true, 100);
            BeginLoad(m_DefaultLoadHandle, m_DefaultScene.key);
        }
    }

    private void BeginLoad(ContentHandle<SceneInstance> handle, string sceneName)
    {
        // Must be set before LoadCompleted can run, because that method and ServeQueue judge
        // idleness by this handle.
        m_LoadHandle = handle;
        m_LoadingScene?.SetValue(true);
        m_InitializingScene?.SetValue(true);
        if (!handle.IsValid())
        {
            // refused outright (no content system): nothing will complete, so fail now
            Log.Error($"SceneSwitcher::BeginLoad could not start loading \"{sceneName}\"");
            LoadCompleted(handle);
            return;
        }
        if (handle.IsDone)
        {
            LoadCompleted(handle);
            return;
        }
        // Keeps a lasting scene active during the load, since the one active until now may be
        // unloading.
        if (m_PersistentScene is not null && m_PersistentScene.isLoaded)
            SceneManager.SetActiveScene(m_PersistentScene);
        handle.Completed += LoadCompleted;
    }

    private void LoadCompleted(ContentHandle<SceneInstance> handle)
    {
        m_LoadingScene?.SetValue(false);
        if (!handle.IsValid() || handle.Status != ContentStatus.Succeeded)
        {
            Log.Error($"SceneSwitcher::LoadCompleted {AddressableUtils.DebugHandle(handle)} failed");
            // a failed load holds no scene: drop it so the menu counts as absent and the next request loads at once
            if (handle == m_MatchSceneHandle)
                m_MatchSceneHandle = default;
            if (handle == m_DefaultLoadHandle)
                m_DefaultLoadHandle = default;
            // Cleared before the failure is raised, so a listener that requests another scene at
            // once finds the switcher idle instead of being queued.
            m_LoadHandle = default;
            ContentKeys.Release(handle);
            m_OnSceneLoadFail?.Raise();
            ServeQueue();
            return;
        }
        SceneManager.SetActiveScene(handle.Result.Scene);
        ServeQueue();
    }

    private void ServeQueue()
    {
        // Takes one name per call, since serving it may make the switcher busy. A name that starts
        // no load, such as a menu request with the menu present, leaves the rest to the next
        // Update.
        if (m_ScenesToLoadByName.Count > 0 && !(m_LoadHandle.IsValid() && !m_LoadHandle.IsDone))
            LoadByName(m_ScenesToLoadByName.Dequeue());
    }

    private void UnloadMatch()
    {
        if (m_MatchSceneHandle.IsValid())
            StartUnload(ref m_MatchSceneHandle);
        // Only a finished menu can become active here; one still loading is activated by
        // LoadCompleted.
        if (m_DefaultLoadHandle.IsValid() && m_DefaultLoadHandle.IsDone && m_DefaultLoadHandle.Result is { } menu)
            SceneManager.SetActiveScene(menu.Scene);
        // BeginLoad sets this flag and LoadCompleted leaves it set; within this class only this
        // line clears it.
        m_InitializingScene?.SetValue(false);
    }

    private void UnloadDefault()
    {
        // With the menu going, there is nothing left to free on low memory.
        UnsubscribeLowMemory();
        if (m_DefaultLoadHandle.IsValid())
            StartUnload(ref m_DefaultLoadHandle);
    }

    private void StartUnload(ref ContentHandle<SceneInstance> handle)
    {
        // Clears the caller's field first, so that listeners notified below already see the scene
        // as gone; the local copy carries the work on.
        var loading = handle;
        handle = default;
        if (!loading.IsDone)
        {
            // a scene still loading cannot be unloaded yet: drop the load, which discards the scene when it arrives
            loading.Completed -= LoadCompleted;
            ContentKeys.Release(loading);
            if (loading == m_LoadHandle)
            {
                // that load will never complete here: the switcher is idle again
                m_LoadHandle = default;
                m_LoadingScene?.SetValue(false);
            }
            return;
        }
        var unload = ContentKeys.UnloadSceneAsync(loading, true);
        if (unload.IsValid())
            unload.Completed += UnloadCompleted;
    }

    private void UnloadCompleted(ContentHandle<SceneInstance> _) => m_UnloadingScene?.SetValue(false);

    private void LowMemory()
    {
        // Gives up the menu kept under a match, then asks for a recheck because its absence
        // changes the answer.
        UnloadDefault();
        m_RecheckMultiLoad?.Raise();
    }

    private void SubscribeLowMemory()
    {
        // Matches loaded in a row come here repeatedly; a second subscription would survive the
        // single removal in UnsubscribeLowMemory.
        if (m_LowMemorySubscribed)
            return;
        m_LowMemorySubscribed = true;
        Application.lowMemory += LowMemory;
    }

    private void UnsubscribeLowMemory()
    {
        if (!m_LowMemorySubscribed)
            return;
        m_LowMemorySubscribed = false;
        Application.lowMemory -= LowMemory;
    }
}

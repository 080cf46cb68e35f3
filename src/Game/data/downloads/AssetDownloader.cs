/*
 * Works in passes: RefreshBundles checks the catalogues, OnCheckCatalogs updates them if needed,
 * UpdateBundles asks for sizes, and the last size answer leads to StartAutoDownload. A finished
 * download calls RefreshBundles again, and that loop is what moves through the waiting packs.
 * Level changes, trigger events and a restored connection start passes too. The state of a pass
 * lives in the fields of each AssetDownloadInfo, while the handles of open requests are held here.
 * Nothing runs until m_PlayerDataReceived is true.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Utils;
using SOEvents;

namespace Fennick;

/// <summary>
/// Keeps the content packs up to date once the player's data has arrived: checks the catalogues, asks every pack whose
/// requirement is met for its remaining size, publishes whether mandatory downloads wait, and downloads the mandatory
/// packs one after another. A catalogue check that does not answer in time is dropped, so later refreshes still run.
/// </summary>
public class AssetDownloader : SceneComponent
{
    public AssetDownloadInfoContainer m_Bundles;
    public BoolEvent m_DownloadsAvailable;
    public BoolEvent m_DownloadsInProgress;
    public SOEvent m_BundlesRefreshed;
    /// <summary>
    /// Lowered in Start and set at the end of a pass, even one that asked for no sizes. This class
    /// does not lower it again, so it stays true during later refreshes.
    /// </summary>
    public BoolEvent m_BundlesInitiallyProcessed;
    public BoolEvent m_ConnectionError;
    public IntEvent m_PlayerLevel;
    public SOEvent m_UpdateDownloadDisplay;
    public BoolEvent m_PlayerDataReceived;
    public float m_CatalogCheckTimeout = 30f;
    /// <summary>
    /// Runs parallel to m_Bundles.data: slot i holds the size request of pack i, which is how
    /// OnBundleInfo finds the pack an answer belongs to.
    /// </summary>
    [NonSerialized] private ContentHandle<long>[] m_GetSizeHandles = System.Array.Empty<ContentHandle<long>>();
    [NonSerialized] private ContentHandle<List<string>> m_CatalogsHandle;
    [NonSerialized] private ContentHandle<List<CatalogLocator>> m_UpdateCatalogsHandle;
    /// <summary>
    /// Covers the catalogue check alone, not the catalogue update or the size requests after it, so
    /// a new pass can begin while those are open.
    /// </summary>
    [NonSerialized] private bool m_CheckingForUpdates;
    [NonSerialized] private float m_CheckStartedAt;
    /// <summary>
    /// Carries the choice from ReadyNextAutoDownload to StartAutoDownload, which clears it again
    /// before the download starts.
    /// </summary>
    [NonSerialized] private AssetDownloadInfo? m_BundleToAutoDownload;

    [NonSerialized] private Action? m_Refresh;
    [NonSerialized] private Action? m_Connection;
    [NonSerialized] private Action? m_PlayerData;
    [NonSerialized] private Action<ContentHandle<List<string>>>? m_OnCheck;
    [NonSerialized] private Action<ContentHandle<List<CatalogLocator>>>? m_OnUpdate;
    [NonSerialized] private Action<ContentHandle<long>>? m_OnInfo;

    private Action Refresh => m_Refresh ??= RefreshBundles;
    private Action Connection => m_Connection ??= OnConnectionChanged;
    private Action PlayerData => m_PlayerData ??= OnPlayerDataReceived;
    private Action<ContentHandle<List<string>>> OnCheck => m_OnCheck ??= OnCheckCatalogs;
    private Action<ContentHandle<List<CatalogLocator>>> OnUpdate => m_OnUpdate ??= OnUpdateCatalogs;
    private Action<ContentHandle<long>> OnInfo => m_OnInfo ??= OnBundleInfo;

    internal bool checking => m_CheckingForUpdates;

    internal bool catalogueHandleHeld => m_CatalogsHandle.IsValid();

    // the catalogue check; tests hand in one that never answers
    [NonSerialized] internal Func<Action<ContentHandle<List<string>>>, ContentHandle<List<string>>> checkForCatalogUpdates = AddressableUtils.CheckForCatalogUpdates;

    protected override void Start()
    {
        m_BundlesInitiallyProcessed.value = false;
        m_PlayerDataReceived.Register(PlayerData);
        // Called directly as well, since the data may have arrived before the registration and
        // would then raise nothing more.
        OnPlayerDataReceived();
    }

    private void OnPlayerDataReceived()
    {
        if (!m_PlayerDataReceived.value)
            return;
        // Drops the subscription so that the registrations below are made once, not again at each
        // later raise.
        m_PlayerDataReceived.Unregister(PlayerData);
        // This closes the loop: a pack that finishes starts the pass that picks the next one.
        foreach (var bundle in m_Bundles.data)
            bundle.m_DownloadHandle.RegisterDownloadSuccess(Refresh);
        m_PlayerLevel.Register(Refresh);
        m_ConnectionError.Register(Connection);
        m_DownloadsAvailable.value = false;
        m_DownloadsInProgress.value = false;
        RefreshBundles();
    }

    private void RefreshBundles()
    {
        if (m_CheckingForUpdates)
            return;
        // The flag and the start time are set before the call, because OnCheckCatalogs may answer
        // within it and lower the flag.
        m_CheckingForUpdates = true;
        m_CheckStartedAt = Engine.Time.realtimeSinceStartup;
        m_CatalogsHandle = checkForCatalogUpdates(OnCheck);
        // An invalid handle means a refusal only while the flag is still up; if it is down,
        // OnCheckCatalogs has already run.
        if (!m_CatalogsHandle.IsValid() && m_CheckingForUpdates)
        {
            // refused outright: no answer will come
            m_CheckingForUpdates = false;
            Log.Error("AssetDownloader::RefreshBundles the catalogue check could not start");
        }
    }

    protected override void Update()
    {
        // With a limit of 30 and a check begun at 12 s, the first frame at 42 s or later drops it.
        // Dropping does not start another check; that waits for the next refresh.
        if (!m_CheckingForUpdates || Engine.Time.realtimeSinceStartup - m_CheckStartedAt < m_CatalogCheckTimeout)
            return;
        Log.Warning($"AssetDownloader::Update the catalogue check gave no answer in {m_CatalogCheckTimeout} s; it is dropped");
        // Unregistered as well as released, so a late answer cannot enter OnCheckCatalogs and
        // disturb a newer check.
        AddressableUtils.UnregisterAndReleaseHandle(ref m_CatalogsHandle, OnCheck);
        m_CheckingForUpdates = false;
    }

    private void OnConnectionChanged()
    {
        // Lowered whether the connection was lost or restored; a pass that starts a download
        // raises it again.
        m_DownloadsInProgress.value = false;
        if (!m_ConnectionError.value && m_PlayerDataReceived.value)
            RefreshBundles();
    }

    private void OnCheckCatalogs(ContentHandle<List<string>> handle)
    {
        // Lowered first, so that success and failure both leave the way open for the next refresh.
        m_CheckingForUpdates = false;
        if (!handle.IsValid() || handle.Result is not { } catalogs)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::{1} invalid handle", "AssetDownloader", "OnCheckCatalogs"));
            // a failed check is released too, or every refresh while offline would leave one behind
            AddressableUtils.UnregisterAndReleaseHandle(ref m_CatalogsHandle, OnCheck);
            return;
        }
        // An empty list means the catalogues are current and sizes can be asked for at once;
        // otherwise that waits for OnUpdateCatalogs.
        if (catalogs.Count == 0)
            UpdateBundles();
        else
            m_UpdateCatalogsHandle = AddressableUtils.UpdateCatalogs(OnUpdate, catalogs);
        // Comes last because catalogs is the result of this operation and is still needed by
        // UpdateCatalogs above.
        AddressableUtils.UnregisterAndReleaseHandle(ref m_CatalogsHandle, OnCheck);
    }

    private void OnUpdateCatalogs(ContentHandle<List<CatalogLocator>> handle)
    {
        AddressableUtils.UnregisterAndReleaseHandle(ref m_UpdateCatalogsHandle, OnUpdate);
        // Goes on to the sizes whatever the outcome of the update.
        UpdateBundles();
    }

    private void UpdateBundles()
    {
        var bundles = m_Bundles.data;
        int n = bundles.Length;
        // Requests still open from an earlier pass are dropped here, so their answers cannot be
        // counted in this one.
        ReleaseSizeHandles();
        m_GetSizeHandles = new ContentHandle<long>[n];
        int met = 0;
        // Every pack is reset before the first size is requested. Otherwise an answer arriving
        // early could meet m_Checked flags left from the last pass and end this one too soon.
        foreach (var bundle in bundles)
        {
            bundle.m_CanDownload = false;
            bundle.m_Checked = false;
            bundle.m_BundleSizeInBytes = 0;
            if (RequirementsMet(bundle))
                met++;
            else
                bundle.m_Checked = true;
        }
        // No size request would follow, so no answer would ever close the pass; it is closed here
        // instead.
        if (n == 0 || met == 0)
        {
            m_BundlesInitiallyProcessed.value = true;
            return;
        }
        for (int i = 0; i < n; i++)
        {
            // Packs whose requirement is not met were marked checked above with size 0, so
            // AllBundlesProcessed does not wait for them.
            if (!bundles[i].m_Checked)
                AddressableUtils.GetDownloadSizeAsync(bundles[i].bundleKeys, OnInfo, ref m_GetSizeHandles[i]);
        }
    }

    /// <summary>
    /// Not a pure test: the event branch also subscribes to the triggers. Either skips that branch
    /// once the level suffices and Both skips it until the level does; a level change runs the pass
    /// again and so re-evaluates it.
    /// </summary>
    internal bool RequirementsMet(AssetDownloadInfo bundle) => bundle.m_Requirement switch
    {
        AssetDownloadInfo.Requirement.Level => LevelRequirementMet(bundle),
        AssetDownloadInfo.Requirement.Event => EventsRequirementMet(bundle),
        AssetDownloadInfo.Requirement.Either => LevelRequirementMet(bundle) || EventsRequirementMet(bundle),
        AssetDownloadInfo.Requirement.Both => LevelRequirementMet(bundle) && EventsRequirementMet(bundle),
        _ => false,
    };

    /// <summary>
    /// Strictly above: a required 5 is met at level 6, not at 5. Without a variable the requirement
    /// is 0, met from level 1.
    /// </summary>
    private bool LevelRequirementMet(AssetDownloadInfo bundle) => (bundle.m_LevelRequired?.m_Value ?? 0) < m_PlayerLevel.value;

    private bool EventsRequirementMet(AssetDownloadInfo bundle)
    {
        // A pack without triggers does not meet an event requirement, not even with All.
        if (bundle.m_TriggerEvents.Length == 0)
            return false;
        bool any = false;
        foreach (var trigger in bundle.m_TriggerEvents)
        {
            // Removing before adding keeps one subscription per trigger, however many passes run.
            trigger.Unregister(Refresh);
            trigger.Register(Refresh);
            if (trigger.value)
                any = true;
            else if (bundle.m_EventRequirement == AssetDownloadInfo.EventRequirement.All)
                return false;
        }
        return any;
    }

    private void OnBundleInfo(ContentHandle<long> handle)
    {
        var bundles = m_Bundles.data;
        for (int i = 0; i < bundles.Length && i < m_GetSizeHandles.Length; i++)
        {
            // A released slot is no longer valid, so an answer is matched against open requests.
            if (m_GetSizeHandles[i] != handle || !handle.IsValid())
                continue;
            var bundle = bundles[i];
            bundle.m_BundleSizeInBytes = handle.Status == ContentStatus.Succeeded ? handle.Result : 0;
            if (handle.Status != ContentStatus.Succeeded)
            {
                // an unanswered size says nothing about the device: the pack is not marked as on it
                Log.Error($"AssetDownloader::OnBundleInfo the download size of {bundle.name} could not be read");
            }
            else if (bundle.m_BundleSizeInBytes > 0)
            {
                bundle.m_CanDownload = true;
                bundle.m_DownloadHandle.SetDownloaded(false);
            }
            else if (bundle.m_Queued)
            {
                // Nothing is left to fetch for a waiting pack, so it needs no StartDownload; the
                // flag lets its downloadDone turn true.
                bundle.m_DownloadHandle.m_WasStarted = true;
            }
            else
            {
                bundle.m_DownloadHandle.SetDownloaded(true);
            }
            // Set after a failed size request too, or one failure would keep the pass from ever
            // ending.
            bundle.m_Checked = true;
            AddressableUtils.UnregisterAndReleaseHandle(ref m_GetSizeHandles[i], OnInfo);
        }
        OnBundleInfoReceived();
    }

    private void OnBundleInfoReceived()
    {
        // Reached after every answer; the work below waits for the last open pack.
        if (!AllBundlesProcessed())
            return;
        // Must come before the test below, which reads the value it publishes.
        DetermineIfDownloadsAvailable();
        if (m_DownloadsAvailable.value)
            StartAutoDownload();
        else
            m_DownloadsInProgress.value = false;
        m_UpdateDownloadDisplay.Raise();
    }

    private void DetermineIfDownloadsAvailable()
    {
        // Optional packs do not count, whatever their size. A pack whose size could not be read
        // has 0 here and does not count either.
        bool available = System.Array.Exists(m_Bundles.data, b => b.m_Mandatory && b.m_BundleSizeInBytes > 0);
        m_DownloadsAvailable.SetUniqueValue(available);
        m_BundlesRefreshed.Raise();
        m_BundlesInitiallyProcessed.value = true;
    }

    private bool AllBundlesProcessed() => !System.Array.Exists(m_Bundles.data, b => !b.m_Checked);

    private bool AnyDownloadInProgress() => System.Array.Exists(m_Bundles.data, b => b.m_DownloadHandle.isDownloading);

    private void StartAutoDownload()
    {
        bool anyDownloadInProgress = AnyDownloadInProgress();
        ReadyNextAutoDownload(anyDownloadInProgress);
        if (m_BundleToAutoDownload is { } chosen)
        {
            // Cleared before the start, because ReadyNextAutoDownload takes a set field to mean
            // that this pass has already chosen.
            m_BundleToAutoDownload = null;
            AutoDownload(chosen, anyDownloadInProgress);
        }
        else if (!anyDownloadInProgress)
        {
            m_DownloadsInProgress.value = false;
        }
    }

    /// <summary>The first mandatory pack that can download is chosen; the others (all of them while one runs) are queued.</summary>
    private void ReadyNextAutoDownload(bool anyDownloadInProgress)
    {
        // With A, B and C all mandatory and waiting, A is chosen and B and C are queued. When A
        // succeeds, the next pass finds 0 bytes left for it, chooses B and leaves C queued. While
        // a download runs, none is chosen.
        foreach (var bundle in m_Bundles.data)
        {
            if (!bundle.m_CanDownload || !bundle.m_Mandatory)
                continue;
            if (m_BundleToAutoDownload is not null || anyDownloadInProgress)
            {
                bundle.m_Queued = true;
            }
            else
            {
                m_BundleToAutoDownload = bundle;
                bundle.m_Queued = false;
            }
        }
    }

    private void AutoDownload(AssetDownloadInfo bundle, bool anyDownloadInProgress)
    {
        if (anyDownloadInProgress)
            return;
        // automatic downloads take the same disk-space test as the manual ones
        if (!AddressableUtils.IsEnoughSpaceAvailable(bundle.m_BundleSizeInBytes))
        {
            Log.Warning($"AssetDownloader::AutoDownload {bundle.name} needs {bundle.m_BundleSizeInBytes} bytes; there is not enough free space");
            m_DownloadsInProgress.SetUniqueValue(false);
            return;
        }
        bundle.m_DownloadHandle.StartDownload(bundle.bundleKeys);
        m_DownloadsInProgress.SetUniqueValue(true);
    }

    protected override void OnDestroy()
    {
        // The null checks let an object be destroyed whose fields were not all assigned. The same
        // cached delegates are passed here as at registration.
        m_PlayerLevel?.Unregister(Refresh);
        m_ConnectionError?.Unregister(Connection);
        m_PlayerDataReceived?.Unregister(PlayerData);
        if (m_Bundles is not null)
        {
            foreach (var bundle in m_Bundles.data)
            {
                foreach (var trigger in bundle.m_TriggerEvents)
                    trigger?.Unregister(Refresh);
                bundle.m_DownloadHandle?.UnregisterDownloadSuccess(Refresh);
            }
        }
        // Releasing the open requests keeps their answers from reaching a destroyed component.
        // Pack downloads belong to their AssetDownloadHandle and are not stopped here.
        AddressableUtils.UnregisterAndReleaseHandle(ref m_CatalogsHandle, OnCheck);
        AddressableUtils.UnregisterAndReleaseHandle(ref m_UpdateCatalogsHandle, OnUpdate);
        ReleaseSizeHandles();
    }

    private void ReleaseSizeHandles()
    {
        for (int i = 0; i < m_GetSizeHandles.Length; i++)
            AddressableUtils.UnregisterAndReleaseHandle(ref m_GetSizeHandles[i], OnInfo);
    }
}

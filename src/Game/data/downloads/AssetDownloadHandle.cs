/*
 * Runs one content download at a time and tells three callback lists when it starts, succeeds or
 * fails. StartDownload requests the content and DownloadCompleted takes the answer, while the
 * properties derive progress and outcome from the operation handle and m_WasStarted. Whether the
 * pack is on the device is kept apart from that, in the optional m_HandleDownloaded event.
 */
using Engine;
using Engine.Content;
using CallbackArray = Fennick.Events.CallbackArray;
using Fennick.Table.AssetDownload;
using Fennick.Utils;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The download of one pack, observed by the screens.</summary>
public class AssetDownloadHandle : ConfigAsset, IAssetDownloadState
{
    [NonSerialized] public bool m_Downloading;
    /// <summary>
    /// Set by StartDownload, and also by AssetDownloader for a queued pack that turns out to have
    /// nothing left to fetch.
    /// </summary>
    [NonSerialized] public bool m_WasStarted;
    public BoolEvent? m_HandleDownloaded;
    [NonSerialized] private Action[] m_StartedCallback = System.Array.Empty<Action>();
    [NonSerialized] private Action[] m_DownloadSuccessCallback = System.Array.Empty<Action>();
    [NonSerialized] private Action[] m_DownloadFailedCallback = System.Array.Empty<Action>();
    [NonSerialized] public ContentHandle m_DownloadHandle;

    [NonSerialized] private Action<ContentHandle>? m_Completed;

    private Action<ContentHandle> Completed => m_Completed ??= DownloadCompleted;

    public bool isDownloading => m_Downloading;

    public float progress => m_DownloadHandle.IsValid() ? m_DownloadHandle.GetDownloadStatus().Percent : 0f;

    /// <summary>
    /// Without a valid handle a started pack counts as done, so setting m_WasStarted alone is
    /// enough to report it finished.
    /// </summary>
    public bool downloadDone => (!m_DownloadHandle.IsValid() || m_DownloadHandle.IsDone) && m_WasStarted;

    /// <summary>The last download ended in failure: done, but nothing was delivered.</summary>
    public bool downloadFailed => m_WasStarted && m_DownloadHandle.IsValid() && m_DownloadHandle.IsDone && m_DownloadHandle.Status == ContentStatus.Failed;

    /// <summary>
    /// A pack with no event assigned counts as downloaded.
    /// </summary>
    public bool downloaded => m_HandleDownloaded is null || m_HandleDownloaded.value;

    public string downloadedName => m_HandleDownloaded is null ? "N/A" : m_HandleDownloaded.name;

    public void StartDownload(AssetReference[] keys)
    {
        // Both flags go up before the request, so a completion arriving inside the call is not
        // overwritten afterwards.
        m_Downloading = true;
        m_WasStarted = true;
        // the last download's operation is kept for its progress until the next one replaces it
        AddressableUtils.UnregisterAndReleaseHandle(ref m_DownloadHandle, Completed);
        m_DownloadHandle = AddressableUtils.DownloadDependenciesAsync(keys.Cast<object>().ToArray(), Completed);
        Call(m_StartedCallback);
    }

    public void DownloadCompleted(ContentHandle operation)
    {
        // Lowered before the callbacks run: AssetDownloader refreshes on success and must not find
        // this pack still downloading when it picks the next.
        m_Downloading = false;
        if (m_DownloadHandle.IsValid())
            m_DownloadHandle.Completed -= Completed;
        if (operation.Status == ContentStatus.Succeeded)
        {
            // The flag is set first, so success callbacks already read the pack as downloaded.
            SetDownloaded(true);
            Call(m_DownloadSuccessCallback);
        }
        else
        {
            Call(m_DownloadFailedCallback);
        }
    }

    public void SetDownloaded(bool value) => m_HandleDownloaded?.SetUniqueValue(value);

    public void RegisterStart(Action callback) => m_StartedCallback = CallbackArray.Append(m_StartedCallback, callback);

    public void UnregisterStart(Action callback) => m_StartedCallback = CallbackArray.RemoveLast(m_StartedCallback, callback);

    public void RegisterDownloadSuccess(Action callback) => m_DownloadSuccessCallback = CallbackArray.Append(m_DownloadSuccessCallback, callback);

    public void UnregisterDownloadSuccess(Action callback) => m_DownloadSuccessCallback = CallbackArray.RemoveLast(m_DownloadSuccessCallback, callback);

    public void RegisterDownloadFailed(Action callback) => m_DownloadFailedCallback = CallbackArray.Append(m_DownloadFailedCallback, callback);

    public void UnregisterDownloadFailed(Action callback) => m_DownloadFailedCallback = CallbackArray.RemoveLast(m_DownloadFailedCallback, callback);

    private static void Call(Action[] callbacks)
    {
        foreach (var callback in callbacks)
            callback();
    }
}

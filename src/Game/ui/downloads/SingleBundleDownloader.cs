/*
 * Takes the pack from m_DownloadInfoEvent each time the view is enabled and, when it differs from
 * the last one, resets the view and runs StartHandling. The view hides itself when there is no
 * pack or the pack cannot be downloaded. Tracking begins when the handle is already running or
 * when its start callback arrives, and is marked by m_Downloading. While that is set, Update calls
 * TrackProgress, which also handles success and failure.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.Utils;
using SOEvents;

namespace Fennick.UI.Downloads;

/// <summary>The download view of the pack selected in a channel.</summary>
public class SingleBundleDownloader : SceneComponent
{
    public ProgressBar? m_Progress;
    public PhraseContainerIndexDisplay? m_BundlePhrase;
    public Text? m_Size;
    public Text? m_Downloaded;
    public SceneObject? m_WaitingPhrase;
    public SceneObject? m_CompletedPhrase;
    public Button? m_DownloadButton;
    public CustomConfigAssetEvent m_DownloadInfoEvent;
    public BoolEvent? m_DownloadInProgress;
    [NonSerialized] private AssetDownloadInfo? m_DownloadInfo;
    /// <summary>
    /// Stays -1 until Initialize reads the pack's size; the size test in InitializeProgress then
    /// keeps the button hidden.
    /// </summary>
    [NonSerialized] private long m_BundleSize = -1;
    [NonSerialized] private bool m_Downloading;

    [NonSerialized] private Action? m_Start;

    /// <summary>
    /// Cached so that OnDisable unregisters the same instance that OnEnable registered.
    /// </summary>
    private Action StartCallback => m_Start ??= StartDownloadInternal;

    protected override void OnEnable()
    {
        if (m_DownloadInfoEvent.value is not AssetDownloadInfo info)
        {
            sceneObject.SetActive(false);
            return;
        }
        // Enabling the view again with the same pack skips the reset and StartHandling and only
        // registers the callback again.
        if (!ReferenceEquals(info, m_DownloadInfo))
        {
            // Cleared before StartHandling, which takes up a running download only while this is
            // false.
            m_Downloading = false;
            m_DownloadInfo = info;
            m_Progress?.ChangeProgress(0f);
            if (m_Size is not null)
                m_Size.text = string.Empty;
            if (m_Downloaded is not null)
                m_Downloaded.text = string.Empty;
            m_WaitingPhrase?.SetActive(info.m_Queued);
            m_CompletedPhrase?.SetActive(false);
            StartHandling();
        }
        // a view that hid itself above has had its disable step already: it must not stay registered on the shared handle
        if (isActiveAndEnabled)
            m_DownloadInfo.m_DownloadHandle.RegisterStart(StartCallback);
    }

    /// <summary>
    /// The pack is replaced only in OnEnable, so this still reaches the handle registered there.
    /// The null test covers a view that was hidden before it had a pack.
    /// </summary>
    protected override void OnDisable() => m_DownloadInfo?.m_DownloadHandle.UnregisterStart(StartCallback);

    public void StartHandling()
    {
        var info = m_DownloadInfo!;
        if (!info.m_CanDownload)
        {
            sceneObject.SetActive(false);
            return;
        }
        // Has to come before InitializeProgress, which decides on the button by the size stored
        // here.
        Initialize();
        if (info.m_DownloadHandle.isDownloading && !m_Downloading)
        {
            m_Downloading = true;
            InitializeProgress();
            TrackProgress();
        }
        if (info.m_Queued)
            InitializeProgress();
    }

    public void Initialize()
    {
        m_BundleSize = m_DownloadInfo!.m_BundleSizeInBytes;
        if (m_Size is not null)
            m_Size.text = DownloadSizes.Write(m_BundleSize, DownloadSizes.Size);
        m_BundlePhrase?.SetIndex(m_DownloadInfo.m_BundlePhraseIndex);
        sceneObject.SetActive(true);
    }

    public void InitializeProgress()
    {
        // The button shows only for a positive size and while no download is flagged as running; a
        // missing event counts as none running.
        m_DownloadButton?.sceneObject.SetActive(!(m_DownloadInProgress?.value ?? false) && m_BundleSize > 0);
        m_WaitingPhrase?.SetActive(false);
    }

    public void StartDownload()
    {
        // Only asks the handle to start; the view changes in StartDownloadInternal, through the
        // registered callback.
        if (m_DownloadInfo is { } info && AddressableUtils.IsEnoughSpaceAvailable(info.m_BundleSizeInBytes))
            info.m_DownloadHandle.StartDownload(info.bundleKeys);
    }

    public void StartDownloadInternal()
    {
        m_Downloading = true;
        // Comes before TrackProgress because it may show the button, which TrackProgress has to
        // hide again if the download is already done.
        InitializeProgress();
        TrackProgress();
    }

    public void TrackProgress()
    {
        // Needs m_DownloadInfo, which OnEnable stores before it starts tracking or registers the
        // callback.
        var handle = m_DownloadInfo!.m_DownloadHandle;
        // Tested before downloadDone, so a handle that reports both does not reach the completed
        // branch.
        if (handle.downloadFailed)
        {
            // a failed download is not shown as completed: the view keeps its last state until the next refresh
            m_Downloading = false;
            return;
        }
        if (handle.downloadDone)
        {
            m_Progress?.ChangeProgress(1f);
            m_Downloading = false;
            m_CompletedPhrase?.SetActive(true);
            m_DownloadButton?.sceneObject.SetActive(false);
            return;
        }
        m_Progress?.ChangeProgress(handle.progress);
        // The share is turned into bytes first: 0.25 of 8,000,000 is written as the size text for
        // 2,000,000.
        if (m_Downloaded is not null)
            m_Downloaded.text = DownloadSizes.Write((long)(handle.progress * m_BundleSize), DownloadSizes.Size);
    }

    protected override void Update()
    {
        if (!m_Downloading)
            return;
        TrackProgress();
        if (m_DownloadInfo?.m_DownloadHandle.downloadDone ?? false)
            m_Downloading = false;
    }
}
